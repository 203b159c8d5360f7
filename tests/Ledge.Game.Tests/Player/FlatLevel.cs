using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game.Tests.PlayerCharacter;

/// <summary>
/// A fixture level: a long flat floor (top at y 0), a wall whose left face is at x 6, a raised block (top at y 3,
/// x -11 to -5); further left a trap, a kill pit, the medal and a checkpoint, each alone on the floor.
/// </summary>
internal static class FlatLevel
{
    public const float WallFace = 6f;
    public static readonly Vector2 BlockTop = new(-7f, 3f);
    public static readonly Vector2 AboveTrap = new(-20f, 1.2f);
    public static readonly Vector2 AbovePit = new(-40f, 1.6f);
    public static readonly Vector2 AtMedal = new(-50f, 0.02f);
    public static readonly Vector2 AtCheckpoint = new(-60f, 0.02f);

    public const string Json = """
    {
      "name": "Flat",
      "objects": [
        { "name": "Map", "components": [ { "type": "Map", "spawnPlayerPos": [0, 0.02], "spawnPlayerPosSpeedRun": [-2, 0.02] } ] },
        { "template": "camera", "name": "MainCamera" },
        { "name": "Floor", "layer": "Ground", "position": [0, -0.5], "components": [ { "type": "BoxCollider", "size": [80, 1] } ] },
        { "name": "Wall", "layer": "Ground", "position": [6.5, 10], "components": [ { "type": "BoxCollider", "size": [1, 20] } ] },
        { "name": "Block", "layer": "Ground", "position": [-8, 1.5], "components": [ { "type": "BoxCollider", "size": [6, 3] } ] },
        { "template": "medal", "name": "Medal", "position": [-50, 0.8] },
        { "template": "medal_effect", "name": "CarriedMedal" },
        { "template": "hud", "name": "HUD" },
        { "template": "spikes_static", "name": "Trap", "position": [-20, 0.45] },
        { "template": "kill_pit", "name": "Pit", "position": [-40, 0.5] },
        { "template": "checkpoint", "name": "Checkpoint", "position": [-60, 0] }
      ]
    }
    """;

    private static readonly Lazy<ContentStore> Content = new(() => GameFixture.WithScene(Json));

    /// <summary>A booted game standing in the flat level, the player in control.</summary>
    public static GameFixture Start(GameStats.Difficulty? difficulty = null, string? extraObjects = null)
    {
        var content = extraObjects is null ? Content.Value : GameFixture.WithScene(Json.Replace(
            "{ \"template\": \"hud\", \"name\": \"HUD\" }", "{ \"template\": \"hud\", \"name\": \"HUD\" }," + extraObjects));
        var game = new GameFixture(difficulty: difficulty, level: 1, content: content).Boot();
        game.UntilPlayerActive();
        game.Step(10);
        return game;
    }

    public static void Teleport(Player p, Vector2 to)
    {
        p.transform.position = new Vector3(to, 0f);
        p.rb!.velocity = Vector2.Zero;
    }
}
