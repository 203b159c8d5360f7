namespace Ledge.Engine;

/// <summary>
/// Plays a clip. Whether it is playing is kept by the engine from the clip's length and the pitch
/// (a pass lasts length / pitch seconds of scaled time), so it reads the same with or without a
/// sound device; the device, when there is one, only mirrors it. Stops when disabled or destroyed.
/// </summary>
public sealed class SoundSource : Component
{
    /// <summary>The clip it plays.</summary>
    public AudioClip? clip;
    /// <summary>0..1.</summary>
    public float volume = 1f;
    /// <summary>Playback speed factor: 2 plays an octave higher in half the time.</summary>
    public float pitch = 1f;
    /// <summary>Turning this off while playing lets the current pass finish.</summary>
    public bool loop;
    /// <summary>0 (most important) .. 256 (least); decides who keeps a device voice when there are too few.</summary>
    public int priority = 128;
    /// <summary>Starts playing whenever the source is enabled, from creation on.</summary>
    public bool playOnAwake;
    /// <summary>Silences the source without changing whether it plays.</summary>
    public bool mute;
    /// <summary>
    /// Effects take <see cref="volume"/> as their gain, times the effects volume, and fall silent while paused; music
    /// takes it as a slider position (<see cref="VolumeCurve"/>) and plays on, quieter, while paused.
    /// </summary>
    public AudioBus bus = AudioBus.Effects;

    internal AudioClip? PlayingClip;
    internal double Position;        // seconds into the clip
    internal long StartFrame = -1;   // the frame of Play: that frame's time passed before the sound began
    internal int Voice = -1;
    internal float SentVolume, SentPitch;
    internal bool SentLoop;
    internal int PlayingIndex = -1;  // slot in the audio system's playing list

    /// <summary>True from <see cref="Play"/> until the pass ends; always while looping.</summary>
    public bool isPlaying => PlayingIndex >= 0;

    /// <summary>Seconds into the clip (at the clip's own speed).</summary>
    public float time => (float)Position;

    /// <summary>Plays the clip from its beginning; restarts it when already playing. Does nothing without a clip or while disabled.</summary>
    [Bindable]
    public void Play()
    {
        if (clip is null || !isActiveAndEnabled) return;
        World.Audio.Start(this);
    }

    /// <summary>Stops at once; <see cref="time"/> returns to 0.</summary>
    public void Stop()
    {
        if (PlayingIndex >= 0) World.Audio.Halt(this);
        Position = 0;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Stop();
}
