/*
 * Checks that a recording's header is refused for the same start values as the command line, with
 * a message that names the bad line. The tests build header text, parse it with
 * InputRecording.Parse and hand it to Replay.Problem, which gives null for a good header and the
 * message for a bad one. Parsing lets these bad values through, so the refusal comes from the
 * later check; the last test reaches it through Replay.RunHeadless, which throws instead.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Hosting;

/// <summary>A recording's header obeys the command line's rules, value by value.</summary>
public class StartChoicesTests
{
    private static InputRecording Header(string scene, string difficulty, string language) => InputRecording.Parse(
        $"ledge-input 1\nseed 1\nscene {scene}\ndifficulty {difficulty}\nspeedrun false\nlanguage {language}\nframes 0\nend\n");

    [Theory]
    [InlineData("Normal", true)]
    [InlineData("hardcore", true)]
    [InlineData("1", false)]
    [InlineData(" Normal", false)]
    [InlineData("Normal ", false)]
    [InlineData("Easy,Hardcore", false)]
    [InlineData("Hard", false)]
    public void A_difficulty_is_good_in_a_recording_exactly_when_the_command_line_takes_it(string value, bool good)
    {
        Assert.Equal(good, StartChoices.Difficulty(value, out _) is null);
        var problem = Replay.Problem(Header("1", value, ""), scenes: 12);
        Assert.Equal(good, problem is null);
        if (!good) Assert.StartsWith($"line 4: difficulty \"{value}\": expected Easy, Normal", problem);
    }

    [Theory]
    [InlineData("English", true)]
    [InlineData("Russian", true)]
    [InlineData("Klingon", false)]
    [InlineData("english", false)]
    [InlineData("French", false)]
    public void A_language_is_good_in_a_recording_exactly_when_the_command_line_takes_it(string value, bool good)
    {
        Assert.Equal(good, StartChoices.Language(value) is null);
        var problem = Replay.Problem(Header("1", "", value), scenes: 12);
        Assert.Equal(good, problem is null);
        if (!good) Assert.StartsWith($"line 6: language \"{value}\": expected English or Russian", problem);
    }

    [Theory]
    [InlineData("ledge-input 1\nseed 1\nscene 1\ndifficulty Easy\nspeedrun maybe\nlanguage \nframes 0\nend\n", "line 5: speedrun \"maybe\"")]
    [InlineData("ledge-input 2\nseed 1\nscene 1\nspeedrun yes\nframes 0\nend\n", "line 4: speedrun \"yes\"")]
    public void A_speedrun_flag_other_than_true_or_false_is_refused_with_its_line_in_either_format(string text, string says) =>
        Assert.StartsWith(says, Replay.Problem(InputRecording.Parse(text), scenes: 12));

    [Theory]
    [InlineData("0", true)] // the menu
    [InlineData("11", true)]
    [InlineData("12", false)]
    [InlineData("99", false)]
    public void A_start_scene_out_of_the_build_is_refused_with_the_line(string scene, bool good)
    {
        // Twelve scenes have indexes 0 to 11, so 11 is the last good value and 12 the first
        // refused.
        var problem = Replay.Problem(Header(scene, "", ""), scenes: 12);
        Assert.Equal(good, problem is null);
        if (!good) Assert.Equal($"line 3: scene {scene}: levels are 1 to 11", problem);
    }

    [Fact]
    public void A_headless_replay_of_a_scene_out_of_range_is_refused_before_it_starts()
    {
        var data = Directory.CreateTempSubdirectory("ledge-start-").FullName;
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => Replay.RunHeadless(Header("99", "", ""), ContentPaths.Root, data));
            Assert.Contains("scene 99: levels are 1 to", e.Message);
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
