/*
 * Checks the game's own sound definitions: that each one loads, synthesises to a sensible level
 * and length, and that the clips the game needs are there. AudioDirectory finds the content
 * folder, Definitions lists the files in it, and the tests look clips up in one shared Library.
 * Samples are made on first use and then kept, so the tests about when synthesis happens load
 * libraries of their own.
 */
using Ledge.Engine;

namespace Ledge.Engine.Tests.Audio;

public class AudioContentTests
{
    /// <summary>
    /// Walks up from the folder the tests run in until a parent contains content/audio, so it does
    /// not depend on how deep the build output lies. If none does, it throws, and does not return
    /// an empty set of files.
    /// </summary>
    internal static string AudioDirectory
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content", "audio");
                if (Directory.Exists(candidate)) return candidate;
            }
            throw new DirectoryNotFoundException("content/audio not found above the test folder");
        }
    }

    private static readonly Lazy<AudioLibrary> Library = new(() => AudioLibrary.Load(AudioDirectory));

    public static TheoryData<string> Definitions
    {
        get
        {
            var data = new TheoryData<string>();
            // The kind stays in front of the name because the tune check needs it, while the
            // library looks clips up by bare file name. Ordinal order keeps the list the same on
            // each machine.
            foreach (var kind in new[] { "sfx", "music" })
                foreach (var f in Directory.GetFiles(Path.Combine(AudioDirectory, kind), "*.json").Order(StringComparer.Ordinal))
                    data.Add(kind + "/" + Path.GetFileNameWithoutExtension(f));
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Definitions))]
    public void Every_definition_loads_and_synthesises_within_full_scale(string definition)
    {
        var clip = Library.Value.Get(definition[(definition.IndexOf('/') + 1)..]);
        Assert.NotNull(clip);
        var samples = clip.Samples;
        Assert.Equal(clip.SampleCount, samples.Length);
        Assert.All(samples, s => Assert.False(float.IsNaN(s)));
        Assert.InRange(Spectrum.Peak(samples), 0.05f, 0.99f); // audible, never at full scale
        Assert.InRange(Spectrum.Mean(samples), -0.01, 0.01); // no offset pushing the speaker off centre
        if (definition.StartsWith("music/", StringComparison.Ordinal))
        {
            // Played once and followed by a pause, a tune must end, not stop: its last notes have died away.
            int tail = clip.sampleRate / 10;
            Assert.True(Spectrum.Dbfs(Spectrum.Peak(samples.AsSpan(samples.Length - tail))) < -30, "the tune is still sounding as it stops");
        }

        // Set LEDGE_AUDIO_WAV_DIR to listen to the content.
        var wavDir = Environment.GetEnvironmentVariable("LEDGE_AUDIO_WAV_DIR");
        if (!string.IsNullOrEmpty(wavDir))
        {
            Directory.CreateDirectory(wavDir);
            WavFile.Write(Path.Combine(wavDir, clip.name + ".wav"), clip);
        }
    }

    /// <summary>
    /// Written out by hand, since a list read from the folder would merely get shorter if a file
    /// went missing.
    /// </summary>
    public static TheoryData<string> Names => new()
    {
        "jump", "land", "run", "damage", "respawn", "checkpoint", "medal", "medal_lost", "finish", "door",
        "gun_fire", "rocket_hit", "trampoline", "button", "spike", "block_break", "dialog_blip", "ui_click", "gate",
        "menu", "level_1", "level_2", "level_3", "level_4", "level_5", "level_6",
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void The_game_has_the_clip(string name) => Assert.NotNull(Library.Value.Get(name));

    [Theory]
    [InlineData("menu")]
    [InlineData("level_1")]
    [InlineData("level_2")]
    [InlineData("level_3")]
    [InlineData("level_4")]
    [InlineData("level_5")]
    [InlineData("level_6")]
    public void Tunes_last_between_half_a_minute_and_a_minute(string name) =>
        Assert.InRange(Library.Value.Get(name)!.length, 30f, 60f);

    [Fact]
    public void Effects_are_short_and_the_footstep_loop_has_an_exact_period()
    {
        foreach (var f in Directory.GetFiles(Path.Combine(AudioDirectory, "sfx"), "*.json"))
            Assert.InRange(Library.Value.Get(Path.GetFileNameWithoutExtension(f))!.length, 0.02f, 2f);
        // The footstep sound is looped, so its length is also its rhythm. At 22050 samples a
        // second, 0.32 s is 7056 whole samples.
        Assert.Equal(0.32f, Library.Value.Get("run")!.length, 3);
    }

    [Fact]
    public void Loading_a_library_synthesises_nothing_until_a_clip_is_used()
    {
        // A fresh library, because other tests may already have used these clips in the shared
        // one. The length must be known without making the samples.
        var library = AudioLibrary.Load(AudioDirectory);
        var tune = library.Get("level_2")!;
        Assert.False(tune.IsSynthesised);
        Assert.True(tune.length > 30f);
        _ = tune.Samples;
        Assert.True(tune.IsSynthesised);
        Assert.False(library.Get("level_3")!.IsSynthesised);
    }

    [Fact]
    public async Task Clips_made_ahead_on_another_thread_are_the_same_a_first_play_on_this_one_would_make()
    {
        var ahead = AudioLibrary.Load(AudioDirectory);
        var preparing = ahead.PrepareInBackground();
        var here = AudioLibrary.Load(AudioDirectory);
        // Read while the other thread may still be at it: the read waits for the clip or makes it itself, once.
        Assert.Equal(here.Get("level_1")!.Samples, ahead.Get("level_1")!.Samples);
        // The time limit turns a background thread that hangs into a failed test.
        await preparing.WaitAsync(TimeSpan.FromSeconds(60));
        foreach (var name in ahead.Names) Assert.True(ahead.Get(name)!.IsSynthesised, name);
        Assert.Equal(here.Get("menu")!.Samples, ahead.Get("menu")!.Samples);
    }
}
