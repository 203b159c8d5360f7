/*
 * Checks when a SoundSource counts as playing, and what the engine asks of the sound device
 * meanwhile. Make builds a world with one source on a one-second clip, and Run steps it in equal
 * frames. Playing time is kept by the world, so several tests run through Backends with no device,
 * an unavailable one and a working one, and expect the same result. Tests of the device itself
 * compare the log of FakeAudioBackend, whose first voice is 100.
 */
using Ledge.Engine;
using Ledge.Tests;

namespace Ledge.Engine.Tests.Audio;

public class SoundSourceTests
{
    /// <summary>
    /// As many samples as the default rate plays in a second, 22050, so playing times can be read
    /// off as seconds.
    /// </summary>
    private static readonly AudioClip OneSecond = new("beep", new float[AudioClip.DefaultSampleRate]);

    private static (World world, SoundSource source) Make(IAudioBackend? backend, AudioClip? clip = null)
    {
        var world = new World(new WorldOptions { Audio = backend });
        var source = world.CreateObject("speaker").AddComponent<SoundSource>();
        source.clip = clip ?? OneSecond;
        return (world, source);
    }

    private static void Run(World world, float seconds, float frame = 0.1f)
    {
        // Rounded, not cut off: 0.9f / 0.1f may come out just below 9, and a cast alone would then
        // lose a frame.
        int frames = (int)Math.Round(seconds / frame);
        for (int i = 0; i < frames; i++) world.Step(frame);
    }

    /// <summary>
    /// Null is a world without a backend, false a backend that reports itself unavailable, true one
    /// that works.
    /// </summary>
    public static TheoryData<bool?> Backends => new() { null, false, true };

    private static FakeAudioBackend? BackendFor(bool? kind) => kind is null ? null : new FakeAudioBackend(kind.Value);

    [Theory]
    [MemberData(nameof(Backends))]
    public void A_source_plays_for_the_clip_length_with_or_without_a_device(bool? device)
    {
        var (world, source) = Make(BackendFor(device));
        source.Play();
        Assert.True(source.isPlaying);
        // The source must still play one frame before its end and be over on the frame that
        // reaches it, when its time also returns to 0.
        Run(world, 0.9f);
        Assert.True(source.isPlaying);
        Assert.Equal(0.9f, source.time, 3);
        Run(world, 0.1f);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1.25f, 0.8f)]
    public void Pitch_divides_the_playing_time(float pitch, float seconds)
    {
        var (world, source) = Make(null);
        source.pitch = pitch;
        source.Play();
        // A clip of 1 s lasts 1 / pitch seconds: 0.5 s at pitch 2 and 0.8 s at 1.25. Frames of
        // 0.05 s divide all three times evenly, so the last one lands on the end.
        Run(world, seconds - 0.05f, 0.05f);
        Assert.True(source.isPlaying);
        Run(world, 0.05f, 0.05f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Time_scale_stretches_the_playing_time_because_sound_follows_scaled_time()
    {
        var (world, source) = Make(null);
        world.Time.timeScale = 0.5f;
        source.Play();
        // At half speed, 1.9 s of frames play only 0.95 s of the clip; the next 0.1 s brings it to
        // 1 s.
        Run(world, 1.9f);
        Assert.True(source.isPlaying);
        Run(world, 0.1f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_source_played_during_a_frame_starts_counting_on_the_next_frame()
    {
        var world = new World(new WorldOptions());
        var obj = world.CreateObject("speaker");
        var source = obj.AddComponent<SoundSource>();
        source.clip = OneSecond;
        obj.AddComponent<PlayOnFirstUpdate>();
        world.Step(0.1f); // Start, then Update plays
        Assert.True(source.isPlaying);
        // The frame that was running when Play was called does not count, or the clip would end
        // one frame of 0.1 s too early.
        Assert.Equal(0f, source.time);
        Run(world, 0.9f);
        Assert.True(source.isPlaying);
        Run(world, 0.1f);
        Assert.False(source.isPlaying);
    }

    private sealed class PlayOnFirstUpdate : Component
    {
        private bool _done;
        protected override void Update()
        {
            // Update runs each frame, so without this the clip would be restarted every time and
            // never reach its end.
            if (_done) return;
            _done = true;
            GetComponent<SoundSource>()!.Play();
        }
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void A_looping_source_keeps_playing_and_wraps_its_time(bool? device)
    {
        var (world, source) = Make(BackendFor(device));
        source.loop = true;
        source.Play();
        Run(world, 10.3f);
        Assert.True(source.isPlaying);
        Assert.Equal(0.3f, source.time, 2);
    }

    [Fact]
    public void A_loop_keeps_to_its_sample_count_over_many_passes()
    {
        // 7056 samples: 0.32 s, which a float cannot hold exactly, played through frames that never divide it.
        var (world, source) = Make(null, new AudioClip("steps", new float[7056]));
        source.loop = true;
        source.Play();
        // 7200 frames are two minutes, or 375 passes of 0.32 s.
        const int Frames = 60 * 120;
        double elapsed = 0;
        for (int i = 0; i < Frames; i++)
        {
            world.Step(1 / 60f);
            // Adds the same float that Step receives, but in double, so the expected time shares
            // the rounding of 1/60 and leaves out the error of summing.
            elapsed += (float)(1 / 60f);
        }
        double expected = elapsed % (7056 / 22050.0);
        // Half a sample over 375 passes allows an error of about 0.0013 samples a pass, so a
        // length rounded on each wrap would soon show.
        Assert.Equal(expected * 22050, source.time * 22050.0, 0.5); // within half a sample after 375 passes
    }

    [Fact]
    public void Turning_loop_off_lets_the_current_pass_finish()
    {
        var backend = new FakeAudioBackend();
        var (world, source) = Make(backend);
        source.loop = true;
        source.Play();
        // 2.4 s is 0.4 s into the third pass. With loop off, that pass has 0.6 s left: it still
        // plays after 0.5 s and is over after 0.1 s more.
        Run(world, 2.4f);
        source.loop = false;
        Run(world, 0.5f);
        Assert.True(source.isPlaying);
        Run(world, 0.1f);
        Assert.False(source.isPlaying);
        Assert.Contains(backend.Calls, c => c.StartsWith("update 100") && c.EndsWith("once"));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void Stop_ends_playing_at_once(bool? device)
    {
        var backend = BackendFor(device);
        var (world, source) = Make(backend);
        source.Play();
        Run(world, 0.3f);
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        // Without a working device there are no voices to look at; the source's own state is
        // checked in all three cases.
        if (backend is { IsAvailable: true }) Assert.Empty(backend.PlayingVoices);
    }

    [Fact]
    public void Play_while_playing_restarts_from_the_beginning_on_a_new_voice()
    {
        var backend = new FakeAudioBackend();
        var (world, source) = Make(backend);
        source.Play();
        Run(world, 0.6f);
        source.Play();
        // 0.6 s twice is more than the clip's 1 s, so the source can only still be playing, at 0.6
        // s, if the second Play started it over.
        Run(world, 0.6f);
        Assert.True(source.isPlaying);
        Assert.Equal(0.6f, source.time, 3);
        Assert.Equal(["stop 100"], backend.Calls.Where(c => c.StartsWith("stop")));
        Assert.Single(backend.PlayingVoices);
    }

    public static TheoryData<string> WaysToSwitchOff => new() { "disable", "hide", "hide parent", "destroy", "destroy component" };

    [Theory]
    [MemberData(nameof(WaysToSwitchOff))]
    public void A_source_that_is_switched_off_stops_and_frees_its_voice(string how)
    {
        var backend = new FakeAudioBackend();
        var world = new World(new WorldOptions { Audio = backend });
        var parent = world.CreateObject("parent");
        var obj = world.CreateObject("speaker", parent.transform);
        var source = obj.AddComponent<SoundSource>();
        source.clip = OneSecond;
        // A loop does not end by itself, so only the switching off can explain why it stops.
        source.loop = true;
        source.Play();
        world.Step(0.1f);
        switch (how)
        {
            case "disable": source.enabled = false; break;
            case "hide": obj.SetActive(false); break;
            case "hide parent": parent.SetActive(false); break;
            case "destroy": world.Destroy(obj); break;
            case "destroy component": world.Destroy(source); break;
        }
        // Checked before another frame runs: the voice is freed at once, also when the object or
        // component is destroyed. The later step makes sure nothing starts it again.
        Assert.False(source.isPlaying);
        Assert.Empty(backend.PlayingVoices);
        Assert.Equal(0, world.Audio.PlayingCount);
        world.Step(0.1f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_disabled_source_or_one_without_a_clip_does_not_play()
    {
        var (world, source) = Make(null);
        // Each reason is tried alone: first a source with a clip but disabled, then an enabled one
        // without a clip.
        source.enabled = false;
        source.Play();
        Assert.False(source.isPlaying);
        source.enabled = true;
        source.clip = null;
        source.Play();
        Assert.False(source.isPlaying);
        world.Step(0.1f);
        Assert.Equal(0, world.Audio.PlayingCount);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_source_is_enabled()
    {
        var world = new World(new WorldOptions());
        var obj = world.CreateObject("speaker");
        // Hidden first, so that clip and playOnAwake are already set when the source is enabled.
        obj.SetActive(false);
        var source = obj.AddComponent<SoundSource>();
        source.clip = OneSecond;
        source.playOnAwake = true;
        Assert.False(source.isPlaying);
        obj.SetActive(true);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_source_until_played_again()
    {
        var (world, source) = Make(null);
        source.Play();
        source.clip = new AudioClip("other", new float[100]);
        world.Step(0.01f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void The_device_gets_each_clip_once_and_mirrors_volume_pitch_mute_and_loop_changes()
    {
        var backend = new FakeAudioBackend();
        var (world, source) = Make(backend);
        var second = world.CreateObject("other").AddComponent<SoundSource>();
        second.clip = OneSecond;
        source.volume = 0.5f;
        source.Play();
        second.Play();
        world.Step(0.1f);
        source.pitch = 1.5f;
        world.Step(0.1f);
        source.mute = true;
        // Mute reaches the device as volume 0 and goes out with the loop change in a single
        // update. The fourth step changes nothing and so adds no call. Both sources share one clip
        // object, which is created only once.
        source.loop = true;
        world.Step(0.1f);
        world.Step(0.1f);
        Assert.Equal(
        [
            "create 22050@22050",
            "play 0 v0.5 p1 once -> 100",
            "play 0 v1 p1 once -> 101",
            "update 100 v0.5 p1.5 once",
            "update 100 v0 p1.5 loop",
        ], backend.Calls);
    }

    [Fact]
    public void An_unavailable_device_is_never_called()
    {
        var backend = new FakeAudioBackend(available: false);
        var (world, source) = Make(backend);
        // The volume is set as well, since that too must not reach a device that is unavailable.
        world.Audio.masterVolume = 0.3f;
        source.Play();
        Run(world, 2f);
        Assert.Empty(backend.Calls);
        Assert.False(world.Audio.HasDevice);
    }

    [Fact]
    public void Master_volume_is_clamped_and_sent_to_the_device()
    {
        var backend = new FakeAudioBackend();
        var (world, _) = Make(backend);
        // Clamped before it is stored and sent, so the device sees 1 and not 1.7.
        world.Audio.masterVolume = 1.7f;
        Assert.Equal(1f, world.Audio.masterVolume);
        world.Audio.masterVolume = 0.25f;
        Assert.Equal(["master 1", "master 0.25"], backend.Calls);
    }

    [Fact]
    public void Beyond_the_voice_limit_a_more_important_source_takes_the_least_important_voice()
    {
        var backend = new FakeAudioBackend();
        var world = new World(new WorldOptions { Audio = backend });
        var sources = new List<SoundSource>();
        // Two sources more than there are voices: one to be refused a voice and one to take a
        // voice over.
        for (int i = 0; i <= AudioSystem.MaxVoices + 1; i++)
        {
            var s = world.CreateObject("s" + i).AddComponent<SoundSource>();
            s.clip = OneSecond;
            // A higher number means less important. Source 3 gets voice 103, as voices are handed
            // out in order from 100, which makes it the one to give way.
            s.priority = i == 3 ? 200 : 128;
            sources.Add(s);
        }
        for (int i = 0; i < AudioSystem.MaxVoices; i++) sources[i].Play();
        var unimportant = sources[AudioSystem.MaxVoices];
        unimportant.priority = 250;
        unimportant.Play(); // no voice to spare and nothing less important: silent
        var important = sources[AudioSystem.MaxVoices + 1];
        important.priority = 0;
        important.Play(); // takes the voice of source 3 (priority 200)

        Assert.Equal(AudioSystem.MaxVoices, backend.PlayingVoices.Count);
        Assert.Contains("stop 103", backend.Calls);
        // A source without a voice still counts as playing; only its sound is missing.
        Assert.All(sources, s => Assert.True(s.isPlaying));
    }

    /// <summary>
    /// Does nothing and records nothing, because the strings and lists of FakeAudioBackend would be
    /// counted as allocations.
    /// </summary>
    private sealed class QuietBackend : IAudioBackend
    {
        private int _next;
        public bool IsAvailable => true;
        public int CreateClip(ReadOnlySpan<float> monoSamples, int sampleRate) => 0;
        public int Play(int clip, float volume, float pitch, bool loop) => _next++;
        public void Update(int voice, float volume, float pitch, bool loop) { }
        public void Stop(int voice) { }
        public void SetMasterVolume(float volume) { }
    }

    [Fact]
    public void Advancing_playing_sources_allocates_nothing()
    {
        var (world, source) = Make(new QuietBackend());
        source.loop = true;
        source.Play();
        var other = world.CreateObject("other").AddComponent<SoundSource>();
        // 500 samples last about 0.023 s, less than two steps of 0.016 s, so this source runs out
        // while the looping one plays on.
        other.clip = new AudioClip("short", new float[500]);
        other.Play();
        world.Step(0.016f); // past the frame of Play
        world.Audio.Advance(0.016f);
        Assert.Equal(0, Allocations.Least(() =>
        {
            // 300 advances of 0.016 s are 4.8 s, so the loop wraps several times while allocations
            // are counted. The pitch goes round 1, 1.1 and 1.2 so that each turn has a change to
            // send.
            for (int i = 0; i < 300; i++)
            {
                source.pitch = 1f + (i % 3) * 0.1f; // mirrored every frame
                world.Audio.Advance(0.016f);
            }
        }));
        Assert.True(source.isPlaying);
        Assert.False(other.isPlaying);
    }
}
