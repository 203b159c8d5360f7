using Ledge.Engine;
using Ledge.Game;

namespace Ledge.Bench;

/// <summary>
/// Prints every recorded run's trajectory (`trajectories`), or stores them as the reference the tests hold the
/// engine to (`trajectories --write`). `--repeat N` replays each N times and fails on any difference.
/// </summary>
public static class TrajectoryPrints
{
    public static int Run(TextWriter output, string[] args)
    {
        bool write = args.Contains("--write");
        int repeat = 1;
        for (int i = 0; i < args.Length - 1; i++) if (args[i] == "--repeat") repeat = int.Parse(args[i + 1]);
        var root = ContentStore.FindRoot() ?? throw new DirectoryNotFoundException("the content folder was not found");
        // Checked first, as the desktop does before it hands the same store to the game: the check must leave it as loaded.
        var content = ContentCheck.Load(root, out var fault) ?? throw new InvalidDataException(fault);
        var lines = new List<string>();
        int differ = 0;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "replays"), "*.rec").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var recording = InputRecording.Load(file);
            string? first = null;
            for (int r = 0; r < repeat; r++)
            {
                var data = Directory.CreateTempSubdirectory("ledge-print-").FullName;
                try
                {
                    var line = Trajectory.Of(recording, root, data, content).Line(name);
                    if (first is null) { first = line; output.WriteLine(line); }
                    else if (line != first) { differ++; output.WriteLine($"  replay {r + 1} differs: {line}"); }
                }
                finally { BackgroundFiles.Flush(); Directory.Delete(data, recursive: true); }
            }
            lines.Add(first!);
        }
        if (write)
        {
            var target = Path.GetFullPath(Path.Combine(root, "..", "tests", "Ledge.Game.Tests", "Replays", "trajectories.txt"));
            File.WriteAllLines(target, lines);
            output.WriteLine($"wrote {target}");
        }
        return differ == 0 ? 0 : 1;
    }
}
