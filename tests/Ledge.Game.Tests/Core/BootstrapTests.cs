/*
 * Boots the game through GameFixture and checks what outlives a scene change: the persistent
 * objects made on the first menu visit, the scene that was left, and the selected level and
 * difficulty. Scene 0 is the menu. After each GoTo the tests call Step before they read the new
 * scene. Each test boots its own fixture and disposes it.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game.Tests.Core;

public class BootstrapTests
{
    /// <summary>
    /// Order matters: entry i is compared with the i-th persistent object. Tags need not match
    /// names, as SpeedrunTimes is tagged Map and SaveManager is tagged Save.
    /// </summary>
    private static readonly (string Name, string Tag, Type Component)[] Persistent =
    {
        ("SpikeManager", "SpikeManager", typeof(SpikeManager)),
        ("MusicManager", "Music", typeof(MusicManager)),
        ("SceneManager", "SceneManager", typeof(Scene)),
        ("GooglePlayServices", "GooglePlayServices", typeof(GooglePlayServices)),
        ("GameStats", "GameStats", typeof(GameStats)),
        ("SaveManager", "Save", typeof(Save)),
        ("SpeedrunTimes", "Map", typeof(SpeedrunsTime)),
    };

    /// <summary>
    /// Keeps the order of world.Objects, which the comparison with the table relies on, and leaves
    /// out objects already destroyed.
    /// </summary>
    private static List<GameObject> PersistentObjects(World world)
    {
        var list = new List<GameObject>();
        foreach (var o in world.Objects) if (o.IsPersistent && !o.IsDestroyed) list.Add(o);
        return list;
    }

    [Fact]
    public void The_first_visit_of_the_menu_creates_the_seven_persistent_objects_in_order_at_the_origin()
    {
        using var game = new GameFixture();
        game.Host.Boot();

        var objects = PersistentObjects(game.World);
        Assert.Equal(Persistent.Length, objects.Count);
        for (int i = 0; i < Persistent.Length; i++)
        {
            Assert.Equal(Persistent[i].Name, objects[i].name);
            Assert.Equal(Persistent[i].Tag, objects[i].tag);
            Assert.NotNull(objects[i].GetComponent(Persistent[i].Component));
            Assert.Equal(Vector3.Zero, objects[i].transform.position);
        }
        Assert.True(game.Object("Bootstrap").GetComponent<StartGame>()!.newGame);
        // Index 6 is SpeedrunTimes, the last entry of the table, and the lookup by the Map tag has
        // to find that very object in the menu.
        Assert.Same(objects[6], game.World.FindWithTag(Tags.Map));
    }

    [Fact]
    public void Coming_back_to_the_menu_from_a_level_creates_no_second_set()
    {
        using var game = new GameFixture(level: 1).Boot();
        Assert.Equal(1, game.World.CurrentSceneIndex);
        var before = PersistentObjects(game.World);

        game.Scenes.GoTo(0);
        game.Step();

        Assert.Equal(0, game.World.CurrentSceneIndex);
        // Compares the lists element by element, so the same objects must still be there in the
        // same order; an equal count would not be enough.
        Assert.Equal(before, PersistentObjects(game.World));
        // The counterpart of the first visit, where newGame is true.
        Assert.False(game.Object("Bootstrap").GetComponent<StartGame>()!.newGame);
    }

    [Fact]
    public void GoTo_remembers_the_scene_that_was_left_and_the_level_records_itself()
    {
        using var game = new GameFixture(level: 1).Boot();
        // Booting to level 1 passes through the menu, so the scene left is 0.
        Assert.Equal(0, game.Scenes.backScene);
        Assert.Equal(1, game.Stats.selectLvl);
        Assert.Equal(game.World.SceneCount, game.Scenes.scenes);

        game.Scenes.GoTo(2);
        game.Step();
        Assert.Equal(1, game.Scenes.backScene);
        game.Stats.SetLvl();
        Assert.Equal(2, game.Stats.selectLvl);

        // Going to the scene that is already open counts as leaving it: backScene moves from 1 to
        // 2.
        game.Scenes.GoTo(2);
        game.Step();
        Assert.Equal(2, game.Scenes.backScene);
    }

    [Fact]
    public void GoTo_in_a_scene_where_no_spike_registered_does_not_fail()
    {
        using var game = new GameFixture().Boot();
        game.Scenes.GoTo(2);
        game.Step();
        Assert.Equal(2, game.World.CurrentSceneIndex);
    }

    [Theory]
    [InlineData(0, GameStats.Difficulty.Easy)]
    [InlineData(1, GameStats.Difficulty.Normal)]
    [InlineData(2, GameStats.Difficulty.Advanced)]
    [InlineData(3, GameStats.Difficulty.Hardcore)]
    public void ChangeDifficulty_selects_the_difficulty_by_its_number(int id, GameStats.Difficulty expected)
    {
        using var game = new GameFixture().Boot();
        game.Stats.ChangeDifficulty(id);
        Assert.Equal(expected, game.Stats.difficulty);
    }
}
