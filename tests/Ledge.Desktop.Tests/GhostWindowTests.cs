using System.Text;
using Ledge.Engine;
using Ledge.Game;

namespace Ledge.Desktop.Tests;

/// <summary>A speedrun level in the window with a stored best's ghost: a second, translucent character beside the first.</summary>
public sealed class GhostWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void A_speedrun_level_draws_the_best_runs_ghost_as_a_translucent_second_character()
    {
        using var display = XDisplay.Find();
        if (display.Name is null) output.WriteLine("SKIPPED: " + display.Missing);
        Skip.If(display.Name is null, display.Missing);

        using var temp = new TempFolder();
        var data = temp.File("data");
        var root = ContentStore.FindRoot(AppContext.BaseDirectory)!;
        // A best whose runner stands idle two and a half units right of level 1's speedrun start, for the whole run.
        var ghost = new StringBuilder();
        ghost.Append("ledge-ghost 1\ncontent ").Append(ContentHash.Compute(GameHost.LoadContent(root)))
             .Append("\nsprites hero_idle_0\nlevel 1 30000\n");
        for (int i = 0; i < 30000; i++) ghost.Append("9.5 2 0 l\n");
        ghost.Append("end\n");
        var ghostFile = Path.Combine(data, Speedruns.GhostFileOf(Speedruns.LevelFile(1, GameStats.Difficulty.Normal)));
        Directory.CreateDirectory(Path.GetDirectoryName(ghostFile)!);
        File.WriteAllText(ghostFile, ghost.ToString());

        string[] args = ["--level", "1", "--speedrun", "--difficulty", "Normal", "--frames", "240", "--data-dir", data];
        var withGhost = temp.File("ghost.png");
        var run = LedgeProcess.Run([.. args, "--screenshot", withGhost], display: display.Name, home: temp.Path);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        File.Delete(ghostFile);
        var without = temp.File("plain.png");
        run = LedgeProcess.Run([.. args, "--screenshot", without], display: display.Name, home: temp.Path);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");

        var a = PngImage.Read(withGhost);
        var b = PngImage.Read(without);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        // The ghost's pixels are blends of the character's colours with what lies behind: colours the plain
        // screenshot has nowhere (twinkling stars and a running clock only reuse the palette). Where they are, and
        // how far they move a channel from the plain picture (a ghost at under half strength moves none far).
        var plain = new HashSet<uint>();
        for (int y = 0; y < b.Height; y++)
            for (int x = 0; x < b.Width; x++) plain.Add(b[x, y]);
        // They gather in one character-sized place (elsewhere a few blended edges may differ from run to run).
        var columns = new int[a.Width / 64 + 1];
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (!plain.Contains(a[x, y])) columns[x / 64]++;
        int densest = 0;
        for (int i = 1; i < columns.Length; i++) if (columns[i] > columns[densest]) densest = i;
        int x0 = Math.Max(0, (densest - 1) * 64), x1 = Math.Min(a.Width, (densest + 2) * 64);
        // And in height: the densest band of a character's height there (twinkling stars blend new colours too,
        // one pixel at a time).
        int band = a.Height / 7;
        var rows = new int[a.Height];
        for (int y = 0; y < a.Height; y++)
            for (int x = x0; x < x1; x++)
                if (!plain.Contains(a[x, y])) rows[y]++;
        int best = 0, y0 = 0;
        for (int top = 0, sum = 0; top + band <= a.Height; top++)
        {
            if (top == 0) for (int y = 0; y < band; y++) sum += rows[y];
            else sum += rows[top + band - 1] - rows[top - 1];
            if (sum > best) { best = sum; y0 = top; }
        }
        int strongest = 0;
        for (int y = y0; y < y0 + band; y++)
            for (int x = x0; x < x1; x++)
            {
                uint p = a[x, y], q = b[x, y];
                if (plain.Contains(p)) continue;
                for (int shift = 0; shift < 24; shift += 8)
                    strongest = Math.Max(strongest, Math.Abs((int)((p >> shift) & 0xff) - (int)((q >> shift) & 0xff)));
            }
        output.WriteLine($"{best} ghost pixels at x {x0}..{x1}, y {y0}..{y0 + band}, strongest channel difference {strongest}");
        Assert.True(best >= 400, $"only {best} new pixels in one place: no ghost was drawn");
        Assert.True(strongest <= 140, $"a channel moved by {strongest}: the ghost is not translucent");
    }
}
