using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>Level 8's own rules beside its recorded runs (see LevelRunTests): a change to a level object that drowns the cistern's crossings fails here.</summary>
public sealed class Level8RunTests : RecordedRun
{
    private const int Level = 8;

    [Fact]
    public void A_fall_into_the_sluice_water_puts_the_climber_back_at_the_second_checkpoint_with_the_sluice_reset()
    {
        // Held on the plate until the walkway is nearly gone, then walked off the bank.
        var route = RouteScript.Parse("""
            seed 8
            scene 8
            difficulty Normal
            speedrun true
            wait 2.1
            jump 15.5
            land D
            to 56 D
            wait 3
            jump 57.6
            land D
            to 71.3 D
            wait 4
            hold D 0.3
            wait 6
            """, "fall");
        bool died = false;
        GameHost? host = null;
        route.Record(ContentPaths.Root, Data, h =>
        {
            host = h;
            if (h.Find<Player>(Tags.Player) is { hp: <= 0 }) died = true;
        });
        Assert.True(died, "the climber drowned");
        var p = host!.Find<Player>(Tags.Player)!;
        Assert.Equal(64.5f, p.transform.position.X, 0.01f);
        GameObject? bridge = null, gate = null, runner = null;
        foreach (var o in host.World.Objects)
        {
            if (o.name == "SluiceBridge") bridge = o;
            else if (o.name == "Floodgate") gate = o;
            else if (o.name == "Runner1") runner = o;
        }
        Assert.Equal(16f, bridge!.GetComponent<Door>()!.sprite!.size.X);
        Assert.Equal(14f, gate!.GetComponent<Door>()!.sprite!.size.X);
        Assert.True(runner!.transform.position.Y < 0f, "the drowned runner stays in the water, off the checkpoint");
    }
}
