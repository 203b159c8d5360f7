/*
 * Checks how InputRecording carries its header between text and object. The tests parse the same
 * version 1 text, then write the recording out and parse it again, or break one thing and expect a
 * refusal. Bad text fails in Parse with InvalidDataException; a bad value set in code fails later,
 * in ToText, with InvalidOperationException.
 */
namespace Ledge.Engine.Tests.Input;

/// <summary>Further header lines: kept in order, written back, and absent from recordings made before them.</summary>
public class RecordingHeaderTests
{
    /// <summary>
    /// The language line ends in a space and has an empty value, which must be read as an empty
    /// string and not as a malformed line.
    /// </summary>
    private const string Old = "ledge-input 1\nseed 2\nscene 1\ndifficulty Normal\nspeedrun true\nlanguage \nframes 1\n0.016666668 k=D\nend\n";

    [Fact]
    public void A_version_1_recording_reads_its_fixed_start_lines_into_the_header_and_writes_them_back_as_version_2()
    {
        var rec = InputRecording.Parse(Old);
        Assert.Equal([new("difficulty", "Normal"), new("speedrun", "true"), new KeyValuePair<string, string>("language", "")], rec.Header.ToList());
        Assert.Single(rec.Frames);
        var text = rec.ToText();
        Assert.StartsWith("ledge-input 2\nseed 2\nscene 1\nclock ", text);
        Assert.Contains("\nnetwork false\ndifficulty Normal\nspeedrun true\nlanguage \nframes 1\n", text);
        // Version 2 text must be stable: parsing it and writing it again gives the same
        // characters.
        Assert.Equal(text, InputRecording.Parse(text).ToText());
    }

    [Fact]
    public void Header_keys_keep_their_order_and_unknown_ones_survive_a_round_trip()
    {
        var rec = InputRecording.Parse(Old);
        rec.Header["run"] = "level";
        rec.Header["start.random"] = "12345";
        rec.Header["made-by.later-tool"] = "some value with spaces";
        var back = InputRecording.Parse(rec.ToText());
        Assert.Equal(["difficulty", "speedrun", "language", "run", "start.random", "made-by.later-tool"], back.Header.Keys);
        Assert.Equal("some value with spaces", back.Header["made-by.later-tool"]);
        Assert.Equal(rec.ToText(), back.ToText());
        Assert.Equal("true", back.Header["speedrun"]);
        Assert.Single(back.Frames);
    }

    [Theory]
    [InlineData("run level\nrun full\n")]      // the same key twice
    [InlineData("1bad value\n")]              // not a word
    [InlineData("bad/key value\n")]
    public void A_malformed_header_line_is_refused_with_its_line(string lines)
    {
        // The bad lines go in just before the frames line, the last place where a line still
        // counts as header.
        var text = Old.Replace("frames 1\n", lines + "frames 1\n");
        var e = Assert.Throws<InvalidDataException>(() => InputRecording.Parse(text));
        Assert.Contains("line ", e.Message);
    }

    [Fact]
    public void A_header_value_cannot_hold_a_line_break()
    {
        var rec = InputRecording.Parse(Old);
        rec.Header["note"] = "two\nlines";
        // The setter accepts the value; writing must refuse it, since the text after the break
        // would be read back as a line of its own.
        Assert.Throws<InvalidOperationException>(() => rec.ToText());
    }
}
