/*
 * Checks the physics settings from two sides: the game's own content/settings.json must load and
 * suit the game, and small pieces of broken JSON must be refused. PhysicsSettings checks its input
 * as it is built and throws a FormatException that names the fault; PhysicsLayers turns layer
 * names into indices and masks. The first test needs the repository around the test binaries,
 * since FindRepoFile climbs from there.
 */
using System.Numerics;
using System.Text.Json;
using Ledge.Engine;

namespace Ledge.Engine.Tests.Physics;

public sealed class PhysicsSettingsTests
{
    [Fact]
    public void The_settings_file_names_the_game_layers_and_lets_enemies_touch_the_character()
    {
        var root = FindRepoFile("content/settings.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(root));
        var s = PhysicsSettings.FromJson(doc.RootElement.GetProperty("physics"));
        var layers = new PhysicsLayers(s.Layers);
        // An unknown name gives -1, so an index above 0 below means the layer exists and is not
        // Default.
        Assert.Equal(0, layers.NameToLayer("Default"));
        foreach (var name in new[] { "Ground", "Platform", "EnemyPlatform", "Player", "Enemy", "Trap", "Trigger", "Rocket" })
            Assert.True(layers.NameToLayer(name) > 0, name);
        // Enemies hurt by solid contact, so the character (on "Default", where their sight rays see it) must touch them.
        Assert.True(s.Collides(layers.NameToLayer("Default"), layers.NameToLayer("Enemy")));
        Assert.True(s.Collides(layers.NameToLayer("Player"), layers.NameToLayer("Ground")));
        // A jump of 7 units/s rises about two and a half tiles: two-tile ledges are a jump, three need a wall.
        float rise = 49f / (2f * -s.Gravity.Y);
        // The rise is v²/(2g) with v = 7, so the range admits a gravity between about 8.75 and
        // 11.1.
        Assert.InRange(rise, 2.2f, 2.8f);
    }

    [Theory]
    [InlineData("""{ "gravity": [0] }""", "physics.gravity")]
    [InlineData("""{ "layers": ["Ground"] }""", "Default")]
    [InlineData("""{ "layers": ["Default", "A", "A"] }""", "twice")]
    [InlineData("""{ "ignore": [["Default", "Nobody"]] }""", "Nobody")]
    [InlineData("""{ "ignore": [["Player"]] }""", "pair")]
    public void Broken_physics_settings_are_refused_naming_the_fault(string json, string inMessage)
    {
        // The JSON here is the physics section itself, so the root element is passed on without a
        // lookup.
        using var doc = JsonDocument.Parse(json);
        var e = Assert.Throws<FormatException>(() => PhysicsSettings.FromJson(doc.RootElement));
        Assert.Contains(inMessage, e.Message);
    }

    [Fact]
    public void More_than_32_layers_are_refused()
    {
        var names = new List<string> { "Default" };
        // Default and L1 to L32 make 33 names, one more than an int mask has bits.
        for (int i = 1; i < 33; i++) names.Add("L" + i);
        Assert.Throws<FormatException>(() => new PhysicsSettings(Vector2.Zero, names, []));
    }

    [Fact]
    public void Masks_combine_layer_bits_and_skip_unknown_names()
    {
        var layers = new PhysicsLayers(PhysicsFixture.Layers);
        int ground = layers.NameToLayer("Ground"), platform = layers.NameToLayer("Platform");
        int both = (1 << ground) | (1 << platform);
        Assert.Equal(both, layers.GetMask("Ground", "Platform"));
        // The unknown name must add no bit. Shifting by its -1 would set bit 31, as C# takes an
        // int shift count modulo 32.
        Assert.Equal(both, layers.GetMask(["Ground", "Platform", "NoSuchLayer"]));
        Assert.Equal(1 << ground, layers.GetMask("Ground"));
        Assert.Equal(-1, layers.NameToLayer("NoSuchLayer"));
    }

    private static string FindRepoFile(string relative)
    {
        // Parent is null at the root of the drive, which ends the climb and leads to the
        // exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, relative);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException(relative);
    }
}
