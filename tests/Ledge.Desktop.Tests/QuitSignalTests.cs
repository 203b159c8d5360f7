using System.Diagnostics;

namespace Ledge.Desktop.Tests;

/// <summary>The system asking the game to quit (a logout, a shutdown, Ctrl+C) closes it as the window's close button does.</summary>
public sealed class QuitSignalTests(ITestOutputHelper output)
{
    [SkippableTheory]
    [InlineData("TERM", 15)]
    [InlineData("INT", 2)]
    public void A_quit_signal_in_play_ends_the_game_through_its_own_close(string signal, int number)
    {
        Skip.If(OperatingSystem.IsWindows(), "signals are sent with kill");
        // A shell's background job ignores SIGINT, and the game started from here would inherit that, as it should.
        Skip.If(IgnoredHere(number), $"SIG{signal} is ignored by this test process, so the game would ignore it too");
        using var display = XDisplay.Find();
        if (display.Name is null) output.WriteLine("SKIPPED: " + display.Missing);
        Skip.If(display.Name is null, display.Missing);

        using var temp = new TempFolder();
        var data = temp.File("data");
        var start = LedgeProcess.StartInfo(["--level", "1", "--data-dir", data, "--log-level", "debug"], display.Name, temp.Path);
        using var game = Process.Start(start)!;
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            // The window loop is running once the first frame has been shown.
            var until = DateTime.UtcNow.AddSeconds(90);
            while (!Log(data).Contains("first swap") && !game.HasExited && DateTime.UtcNow < until) Thread.Sleep(50);
            Assert.True(Log(data).Contains("first swap"), "the game never showed a frame\n" + Log(data));
            using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString()])) kill.WaitForExit();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end after the signal");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        game.WaitForExit();
        string log = Log(data);
        output.WriteLine(log);
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{stderr.Result}");
        Assert.Contains("Asked to quit by SIG" + signal, log);
        Assert.Contains("closing", log[log.IndexOf("Asked to quit", StringComparison.Ordinal)..]);
        // The close kept the window's place, as closing the window does.
        Assert.Contains("\"video.window\"", File.ReadAllText(Path.Combine(data, "preferences.json")));
    }

    /// <summary>Whether this process ignores the signal (Linux: the ignored mask in /proc/self/status).</summary>
    private static bool IgnoredHere(int number)
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return false;
        foreach (var line in File.ReadLines(status))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) >> (number - 1) & 1) != 0;
        return false;
    }

    private static string Log(string data)
    {
        var dir = Path.Combine(data, "logs");
        if (!Directory.Exists(dir)) return "";
        var file = Directory.GetFiles(dir, "*.log").OrderBy(f => f).LastOrDefault();
        if (file is null) return "";
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
