/*
 * Checks what a level looks like once it has loaded: which checkpoints and optional objects a
 * difficulty leaves, where the player starts and when start hooks run. Level 1 is used for the
 * difficulty tests, a flat level for checkpoint contact, and a small scene written here for the
 * speedrun start. Some results are in place right after Boot, such as the optional spikes and the
 * player's position, while others need the first Step, so where a test reads its values matters.
 */
using System.Numerics;
using Ledge.Engine;
using Ledge.Game.Tests.PlayerCharacter;

namespace Ledge.Game.Tests.LevelFlow;

public class LevelSetupTests
{
    private static readonly string[] Checkpoints = { "Checkpoint1", "Checkpoint2", "Checkpoint3" };

    // Level 1's checkpoints are live up to Hardcore, Normal and Advanced.
    [Theory]
    [InlineData(GameStats.Difficulty.Easy, true, true, true)]
    [InlineData(GameStats.Difficulty.Normal, true, true, true)]
    [InlineData(GameStats.Difficulty.Advanced, true, false, true)]
    [InlineData(GameStats.Difficulty.Hardcore, true, false, false)]
    public void Checkpoints_above_their_difficulty_are_swapped_for_closed_ones_half_a_unit_higher(
        GameStats.Difficulty d, bool first, bool second, bool third)
    {
        using var game = new GameFixture(difficulty: d, level: 1).Boot();
        var before = new Vector3[3];
        // Positions have to be read between Boot and the first Step, because that step removes the
        // checkpoints that are too easy for the difficulty.
        for (int i = 0; i < 3; i++) before[i] = game.Object(Checkpoints[i]).transform.position;
        game.Step();

        bool[] live = { first, second, third };
        var closed = new List<Vector3>();
        foreach (var o in game.World.Objects)
            if (!o.IsDestroyed && o.name == "ClosedCheckpoint") closed.Add(o.transform.position);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(live[i], game.TryObject(Checkpoints[i]) is not null);
            if (!live[i]) Assert.Contains(before[i] + new Vector3(0, 0.5f, 0), closed);
        }
        // The loop shows that each missing checkpoint has its closed one; the count shows there
        // are no others. Easy expects 0 and Hardcore 2.
        Assert.Equal(live.Count(l => !l), closed.Count);
    }

    [Theory]
    [InlineData(GameStats.Difficulty.Easy, false, false)]
    [InlineData(GameStats.Difficulty.Normal, true, false)]
    [InlineData(GameStats.Difficulty.Advanced, true, true)]
    [InlineData(GameStats.Difficulty.Hardcore, true, true)]
    public void Optional_content_exists_from_its_own_difficulty_upwards(GameStats.Difficulty d, bool normalSpike, bool advancedSpikes)
    {
        using var game = new GameFixture(difficulty: d, level: 1).Boot();
        Assert.Equal(normalSpike, game.TryObject("SpikeNormal") is not null);
        Assert.Equal(advancedSpikes, game.TryObject("SpikesHard") is not null);
        // This object carries no difficulty limit in the cases tested, so it shows that the level
        // itself loaded when the optional spikes are absent.
        Assert.NotNull(game.TryObject("SpikesPlateau"));
    }

    [Fact]
    public void Level_one_starts_the_player_and_camera_at_its_start_point()
    {
        using var game = new GameFixture(level: 1).Boot();
        Assert.Equal(new Vector2(7, 2), GameFixture.XY(game.Player.transform.position));
        game.Step();
        Assert.Equal(new Vector2(7, 2), game.Player.spawnpointPos);
    }

    [Fact]
    public void A_taken_checkpoint_does_nothing_again_and_never_takes_the_respawn_point_back()
    {
        using var game = FlatLevel.Start(GameStats.Difficulty.Easy,
            """{ "template": "checkpoint", "name": "Checkpoint2", "position": [-70, 0] }""");
        var p = game.Player;
        var first = game.Object("Checkpoint").GetComponent<Spawnpoint>()!;
        FlatLevel.Teleport(p, FlatLevel.AtCheckpoint);
        game.Step(3);
        Assert.True(first.active);
        FlatLevel.Teleport(p, new Vector2(-70f, 0.02f));
        game.Step(3);
        Assert.Equal(-70f, p.spawnpointPos.X, 1e-3f);

        // Low health and a finished sound make a second take visible: taking the checkpoint again
        // could heal, replay the sound or move the respawn point from x = -70, and the checks
        // below rule out all three.
        p.hp = 1;
        var sound = first.GetComponent<SoundSource>()!;
        game.Run(3f); // let the first take's sound end
        Assert.False(sound.isPlaying);
        FlatLevel.Teleport(p, FlatLevel.AtCheckpoint);
        game.Step(3);
        Assert.Equal(-70f, p.spawnpointPos.X, 1e-3f);
        Assert.Equal(1, p.hp);
        Assert.False(sound.isPlaying);
    }

    /// <summary>
    /// The two start points differ only in x, 0 and -3, so the player's position tells which was
    /// used. "Last" is listed after the others, so finding it from the hook shows that the whole
    /// scene had been created.
    /// </summary>
    private const string SpeedrunScene = """
    {
      "name": "Hooks",
      "objects": [
        { "name": "Map", "components": [ { "type": "Map", "spawnPlayerPos": [0, 0.02], "spawnPlayerPosSpeedRun": [-3, 0.02],
            "ifSpeedRun": [ { "target": "Probe", "call": "HookProbe.Hit" } ] } ] },
        { "template": "camera", "name": "MainCamera" },
        { "name": "Floor", "layer": "Ground", "position": [0, -0.5], "components": [ { "type": "BoxCollider", "size": [40, 1] } ] },
        { "template": "medal", "name": "Medal", "position": [-15, 5] },
        { "template": "medal_effect", "name": "CarriedMedal" },
        { "template": "hud", "name": "HUD" },
        { "name": "Probe", "components": [ { "type": "HookProbe", "label": "probe" } ] },
        { "name": "Last", "tag": "ProbeLast" }
      ]
    }
    """;

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, -3f)]
    public void The_speedrun_start_point_and_hook_are_used_only_in_speedrun_mode_once_every_object_exists(bool speedRun, float startX)
    {
        // HookProbe.Calls is static and outlives a game, so the test clears it and holds the lock
        // until its checks are done.
        lock (HookProbe.Calls)
        {
            HookProbe.Calls.Clear();
            using var game = new GameFixture(level: 1, speedRun: speedRun,
                content: GameFixture.WithScene(SpeedrunScene, testComponents: true)).Boot();
            Assert.Equal(startX, game.Player.transform.position.X, 1e-3f);
            Assert.Equal(startX, game.Camera.transform.position.X, 1e-3f);
            game.Run(1f);
            // The list must hold exactly one entry after a second of play, so a repeated hook
            // fails. "started False" means that the hook ran before the probe's own Start.
            Assert.Equal(speedRun ? new[] { "probe: last object present, started False" } : Array.Empty<string>(), HookProbe.Calls);
        }
    }
}
