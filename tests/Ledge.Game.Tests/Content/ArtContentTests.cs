/*
 * Checks that the game's real art holds the sprites and font characters listed here, so that a
 * missing name shows up in a test run. Both tests read one shared ArtLibrary.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Content;

public class ArtContentTests
{
    /// <summary>
    /// Static, because xUnit creates a new instance of the class for every case; the art is loaded
    /// once, at first use.
    /// </summary>
    private static readonly Lazy<ArtLibrary> Art = new(() => ArtLibrary.Load(ContentPaths.Art));

    [Theory]
    [InlineData("hero_idle_0")] [InlineData("hero_run_5")] [InlineData("hero_jump_0")] [InlineData("hero_dead_3")]
    [InlineData("hero_start_3")] [InlineData("hero_finish_3")] [InlineData("mask_7")] [InlineData("ground_15")]
    [InlineData("platform_10")] [InlineData("bg_sky")] [InlineData("checkpoint_closed")] [InlineData("medal_5")]
    [InlineData("hud_hp_frame")] [InlineData("title_logo")] [InlineData("intro_2")] [InlineData("spikes_trap_3")]
    public void The_art_the_levels_name_is_drawn(string sprite)
    {
        Assert.NotNull(Art.Value.GetSprite(sprite));
    }

    [Fact]
    public void The_pixel_font_covers_latin_cyrillic_and_digits()
    {
        var font = Art.Value.GetFont("pixel");
        Assert.NotNull(font);
        // Samples the ends of each range. Ё and ё are listed separately because Unicode places
        // them outside the run from А to я.
        foreach (var c in "AZaz09АЯаяЁё.,:!?-«»—…")
            Assert.True(font!.Covers(c), $"missing {c}");
    }
}
