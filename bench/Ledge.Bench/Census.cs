/*
 * Replays a level's recorded Normal run through a GameHost, then walks every component of every
 * object once to tally the totals and the counts by type. The recording supplies both the input
 * and the length of each frame.
 */
using Ledge.Engine;
using Ledge.Game;

namespace Ledge.Bench;

/// <summary>`census N`: what level N holds ten seconds into its Normal run (objects, colliders, bodies, animators, components by type).</summary>
internal static class Census
{
    public static void Run(TextWriter output, int level)
    {
        var root = ContentStore.FindRoot() ?? throw new DirectoryNotFoundException("the content folder was not found");
        var content = GameHost.LoadContent(root);
        var recording = InputRecording.Load(Path.Combine(root, "replays", $"level{level}_normal.rec"));
        var input = new ReplayInput(recording);
        // The run gets its own data folder, removed in the finally block even after an exception.
        // Background file writes are flushed first, so that none is still pending when the folder
        // goes.
        var data = Directory.CreateTempSubdirectory("ledge-census-").FullName;
        try
        {
            var host = new GameHost(Replay.OptionsFor(recording, root, data, input), content);
            host.Boot();
            // A recording shorter than 600 frames ends the loop early, and the census then
            // describes its last frame.
            for (int i = 0; i < 600 && !input.Finished; i++) host.Step(input.NextFrameSeconds);
            var world = host.World;
            int colliders = 0, depth = 0, bodies = 0, animators = 0;
            var types = new Dictionary<string, int>();
            foreach (var go in world.Objects)
                foreach (var c in go.Components)
                {
                    var name = c.GetType().Name;
                    types[name] = types.GetValueOrDefault(name) + 1;
                    if (c is Collider)
                    {
                        colliders++;
                        // Counts the collider's own transform as well: one on a root object adds
                        // 1, one on a grandchild adds 3.
                        for (var t = c.transform; t is not null; t = t.parent) depth++;
                    }
                    if (c is RigidBody) bodies++;
                    if (c is Animator) animators++;
                }
            // The floor of 1 makes a level without colliders report a mean depth of 0.0 instead of
            // dividing by zero.
            output.WriteLine($"level {level}: {world.ObjectCount} objects, {colliders} colliders (mean depth {depth / (double)Math.Max(1, colliders):F1}), " +
                             $"{bodies} rigid bodies, {animators} animators, {world.Physics.BodyCount} Aether bodies");
            output.WriteLine(string.Join(" ", types.OrderByDescending(k => k.Value).Select(k => $"{k.Key}={k.Value}")));
        }
        finally { BackgroundFiles.Flush(); Directory.Delete(data, recursive: true); }
    }
}
