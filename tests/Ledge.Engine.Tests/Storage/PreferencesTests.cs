/*
 * Checks the preferences store from loading to saving: the constructor reads the file, setters
 * change memory only, and Save writes everything out. A second Preferences on the same path stands
 * for the next run of the program. Problems with the file never surface as exceptions in these
 * tests; they show up as log lines, which LineLogger collects, and as a false result from Save.
 */
using Ledge.Tests;
namespace Ledge.Engine.Tests.Storage;

public class PreferencesTests
{
    [Fact]
    public void Values_saved_are_read_back_by_the_next_run()
    {
        using var dir = new Scratch();
        // Scratch makes only its root folder, so saving must also create "config".
        string path = dir.File("config/preferences.json");
        var log = new LineLogger();
        var p = new Preferences(path, log);
        p.SetInt("skinHardcore", 3);
        p.SetFloat("volume", 0.3f);
        // JSON has no number literal for infinity, so this value needs a form of its own to
        // survive the round trip.
        p.SetFloat("odd", float.NegativeInfinity);
        p.SetString("language", "dé \"quoted\"");
        Assert.True(p.Save());

        var q = new Preferences(path, log);
        Assert.Equal(3, q.GetInt("skinHardcore"));
        Assert.Equal(0.3f, q.GetFloat("volume"));
        Assert.Equal(float.NegativeInfinity, q.GetFloat("odd"));
        Assert.Equal("dé \"quoted\"", q.GetString("language"));
        // Also covers the first load, when the file did not exist: a missing file is no cause for
        // a warning.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_kind_give_the_default()
    {
        using var dir = new Scratch();
        var p = new Preferences(dir.File("p.json"), new LineLogger());
        p.SetInt("k", 1);
        Assert.Equal(7, p.GetInt("none", 7));
        Assert.Equal(2.5f, p.GetFloat("k", 2.5f));
        Assert.Equal("x", p.GetString("k", "x"));
        p.SetString("k", "now a string");
        // A key holds one value of one kind: setting the string dropped the integer 1, so the
        // default 0 comes back.
        Assert.Equal(0, p.GetInt("k"));
        Assert.True(p.HasKey("k"));
        p.DeleteKey("k");
        Assert.False(p.HasKey("k"));
    }

    [Fact]
    public void Changes_reach_the_file_only_on_save()
    {
        using var dir = new Scratch();
        string path = dir.File("p.json");
        var p = new Preferences(path, new LineLogger());
        p.SetInt("a", 1);
        Assert.False(System.IO.File.Exists(path));
        Assert.False(new Preferences(path, new LineLogger()).HasKey("a"));
    }

    /// <summary>
    /// The cases fail at different depths: broken syntax, a root that is not an object, a fraction
    /// among the ints, a number among the strings, and an unknown section.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"ints\":{\"a\":1.5}}")]
    [InlineData("{\"strings\":{\"a\":3}}")]
    [InlineData("{\"other\":{}}")]
    public void A_corrupt_file_is_kept_aside_with_a_warning_and_the_defaults_hold(string text)
    {
        using var dir = new Scratch();
        string path = dir.File("p.json");
        System.IO.File.WriteAllText(path, text);
        var log = new LineLogger();
        var p = new Preferences(path, log);

        Assert.False(p.HasKey("a"));
        string aside = Assert.Single(Directory.GetFiles(dir.Path, "p.json.unreadable-*"));
        Assert.Equal(text, System.IO.File.ReadAllText(aside));
        Assert.StartsWith("Warning:", Assert.Single(log.Lines));
        Assert.Contains(aside, log.Lines[0]);
    }

    [Fact]
    public void A_save_that_cannot_write_logs_an_error_and_returns_false()
    {
        using var dir = new Scratch();
        // A plain file sits where the save needs a folder, so the write must fail.
        System.IO.File.WriteAllText(dir.File("blocker"), "");
        var log = new LineLogger();
        var p = new Preferences(dir.File("blocker/p.json"), log);
        p.SetInt("a", 1);
        Assert.False(p.Save());
        Assert.StartsWith("Error:", Assert.Single(log.Lines));
    }
}
