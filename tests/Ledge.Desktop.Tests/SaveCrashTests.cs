using System.Diagnostics;
using Ledge.Game;

namespace Ledge.Desktop.Tests;

/// <summary>A copy of the game killed while it writes the save file, again and again.</summary>
public sealed class SaveCrashTests(ITestOutputHelper output)
{
    [Fact]
    public void A_kill_at_any_moment_of_a_reset_leaves_the_old_file_or_the_new_one_and_no_temporary_files_pile_up()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        var save = Path.Combine(data, "SaveData.dat");
        var old = new SaveData { difficulty = GameStats.Difficulty.Normal, lvlFinished2 = 7 };
        File.WriteAllBytes(save, SaveDataWriter.ToBytes(old));

        // One whole reset tells how long a run takes; the kills land anywhere inside that span.
        var timer = Stopwatch.StartNew();
        var whole = LedgeProcess.Run(["save", "reset", "--data-dir", data], home: temp.Path);
        long span = Math.Max(1, timer.ElapsedMilliseconds);
        Assert.True(whole.ExitCode == 0, whole.Stderr);
        var fresh = SaveDataReader.Read(save);
        File.WriteAllBytes(save, SaveDataWriter.ToBytes(old));

        var random = new Random(17);
        int killedMidRun = 0;
        for (int i = 0; i < 40; i++)
        {
            using var child = Start(["save", "reset", "--data-dir", data]);
            Thread.Sleep(random.Next((int)Math.Min(span, 2000)));
            if (!child.HasExited) { child.Kill(); killedMidRun++; }
            child.WaitForExit();

            Assert.True(File.Exists(save), $"kill {i}: no save file");
            var now = SaveDataReader.Read(save);
            Assert.True(now.difficulty == old.difficulty && now.lvlFinished2 == old.lvlFinished2
                || now.difficulty == fresh.difficulty && now.lvlFinished2 == fresh.lvlFinished2, $"kill {i}: neither the old file nor the new one");
            // Alternate, so a file torn between two different records would show.
            if (now.difficulty == fresh.difficulty) File.WriteAllBytes(save, SaveDataWriter.ToBytes(old));
        }
        output.WriteLine($"{killedMidRun} of 40 runs killed before they ended (a run takes {span} ms)");

        // The next start sweeps what killed writes left behind.
        Assert.Equal(0, LedgeProcess.Run(["save", "reset", "--data-dir", data], home: temp.Path).ExitCode);
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }

    private static Process Start(string[] args)
    {
        var start = LedgeProcess.StartInfo(args);
        var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }
}
