/*
 * Runs the save commands in process on a scratch folder and checks the exit code, both output
 * streams and the file left behind. Run gives a command two string writers and returns their text.
 * The record goes to stdout and messages go to stderr, so stdout parses as JSON as it is. A
 * missing file still exits with 0, and an unreadable one with 2.
 */
using System.Text.Json;
using Ledge.Tests;

namespace Ledge.Game.Tests.Core.SaveStore;

public class SaveCommandsTests
{
    [Fact]
    public void Show_prints_every_field_as_json_and_exits_zero()
    {
        using var dir = new Scratch();
        var d = SampleData.Full();
        File.WriteAllBytes(dir.SaveFile, SaveDataWriter.ToBytes(d));
        var (code, stdout, stderr) = Run(o => SaveCommands.Show(dir.Path, o.Out, o.Err));

        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        using var doc = JsonDocument.Parse(stdout);
        var root = doc.RootElement;
        // Compares sequences, so the fields must also come in the order of SaveFormat.Members.
        Assert.Equal(SaveFormat.Members, root.EnumerateObject().Select(p => p.Name));
        // The difficulty is printed by name, not number, and the map below becomes an object whose
        // int keys are strings.
        Assert.Equal("Hardcore", root.GetProperty("difficulty").GetString());
        Assert.Equal(7, root.GetProperty("lvlFinished2").GetInt32());
        Assert.Equal(d.lvlSpeedrunTime1![5], root.GetProperty("lvlSpeedrunTime1")[5].GetSingle());
        Assert.Equal(12.25f, root.GetProperty("lvlTime").GetProperty("1").GetSingle());
    }

    [Fact]
    public void Show_of_an_unreadable_file_says_so_in_one_line_exits_two_and_leaves_the_file_alone()
    {
        using var dir = new Scratch();
        byte[] bad = [0, 1, 2, 3, 4, 5];
        File.WriteAllBytes(dir.SaveFile, bad);
        var (code, stdout, stderr) = Run(o => SaveCommands.Show(dir.Path, o.Out, o.Err));

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // TrimEnd drops the final line break, which would otherwise split off an empty second
        // line.
        Assert.Single(stderr.TrimEnd().Split('\n'));
        // The save must be the only file, so a backup or temporary file left behind fails too.
        // Slashes are made uniform because Windows lists paths with backslashes.
        Assert.Equal([dir.SaveFile], Directory.GetFiles(dir.Path).Select(f => f.Replace('\\', '/')));
        Assert.Equal(bad, File.ReadAllBytes(dir.SaveFile));
    }

    [Fact]
    public void Show_without_a_file_prints_the_empty_record()
    {
        using var dir = new Scratch();
        var (code, stdout, stderr) = Run(o => SaveCommands.Show(dir.Path, o.Out, o.Err));
        Assert.Equal(0, code);
        Assert.Contains("There is no save data!", stderr);
        // Without a file the map is null, unlike after a reset, which leaves an empty one.
        Assert.Equal(JsonValueKind.Null, JsonDocument.Parse(stdout).RootElement.GetProperty("lvlTime").ValueKind);
    }

    [Fact]
    public void Reset_leaves_a_fresh_file_at_advanced_with_an_empty_map()
    {
        using var dir = new Scratch();
        File.WriteAllBytes(dir.SaveFile, SaveDataWriter.ToBytes(SampleData.Full()));
        // The 12 sets the length of the time arrays, as the check for twelve zeros below shows.
        var (code, _, stderr) = Run(o => SaveCommands.Reset(dir.Path, 12, o.Out, o.Err));

        Assert.Equal(0, code);
        Assert.Contains("Data reset complete!", stderr);
        var d = SaveDataReader.Read(dir.SaveFile);
        Assert.Equal(GameStats.Difficulty.Advanced, d.difficulty);
        Assert.Empty(d.lvlTime!);
        Assert.Equal(new float[12], d.lvlSpeedrunTime1);
        Assert.Equal(0, d.lvlFinished1);
    }

    /// <summary>
    /// The command gets both writers as one tuple, so a test can pass on just what its command
    /// takes.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(Func<(TextWriter Out, TextWriter Err), int> command)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = command((o, e));
        return (code, o.ToString(), e.ToString());
    }
}
