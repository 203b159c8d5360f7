/*
 * Checks the music manager in the real game: its default and saved volume, and which clip it
 * selects in the menu, in a level and after a tune ends. Clip 0 is the menu tune, so the tests
 * recognise a level tune by any other index.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Menu;

public class MusicTests
{
    private static MusicManager Music(GameFixture game) => game.Find<MusicManager>(Tags.Music)!;

    [Fact]
    public void The_first_run_plays_the_menu_tune_at_the_default_volume()
    {
        using var game = new GameFixture().Boot();
        game.Step(2);
        var music = Music(game);
        Assert.Equal(0.02f, music.volume);
        Assert.Equal(0, music.selectClip);
        Assert.True(music.audioSource!.isPlaying);
        Assert.Same(music.clips[0], music.audioSource.clip);
    }

    [Fact]
    public void A_saved_volume_is_used_by_the_next_run_and_an_unsaved_one_is_not()
    {
        using var first = new GameFixture().Boot();
        Music(first).SetVolume(0.5f);
        Music(first).SaveVolume();
        // Changed after the save, so 0.9 lives only in this run and the next must start at 0.5.
        Music(first).SetVolume(0.9f);
        // The next run reads the same preferences (the first one's folders are removed when it is disposed).
        using var second = new GameFixture(dataDir: first.DataDirectory).Boot();
        Assert.Equal(0.5f, Music(second).volume);
        Assert.Equal(0.5f, Music(second).audioSource!.volume);
    }

    [Fact]
    public void Entering_a_level_from_the_menu_switches_to_a_level_tune_and_moving_on_keeps_it()
    {
        using var game = new GameFixture(level: 1).Boot();
        var music = Music(game);
        Assert.NotEqual(0, music.selectClip);
        int clip = music.selectClip;
        // Goes to level 1 from level 1, a change of scene that must not pick a new tune; going to
        // scene 0 afterwards must.
        game.Find<Scene>(Tags.SceneManager)!.GoTo(1);
        game.Step(2);
        Assert.Equal(1, game.World.CurrentSceneIndex);
        Assert.Equal(clip, music.selectClip);
        game.Find<Scene>(Tags.SceneManager)!.GoTo(0);
        game.Step(2);
        Assert.Equal(0, music.selectClip);
    }

    [Fact]
    public void A_level_tune_that_ends_is_followed_by_a_different_one_after_the_pause()
    {
        using var game = new GameFixture(level: 1).Boot();
        var music = Music(game);
        int first = music.selectClip;
        float length = music.clips[first].length;
        // Has to outlast both the tune and the pause after it, or the old clip would still be
        // selected.
        game.Run(length + 2.2f);
        Assert.NotEqual(0, music.selectClip);
        Assert.NotEqual(first, music.selectClip);
    }
}
