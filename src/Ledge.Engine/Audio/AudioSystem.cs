namespace Ledge.Engine;

/// <summary>
/// Advances every playing sound source by the frame's scaled time and mirrors them on the sound
/// device. Without a device (or with one that is not available) sources play silently, with the
/// same timing.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Device voices at most; beyond that the least important sources play silently.</summary>
    public const int MaxVoices = 32;

    private const double EndTolerance = 1e-6; // seconds; absorbs float drift of summed frame times

    private readonly World _world;
    private readonly IAudioBackend? _backend;
    // Room for every sound a busy moment plays at once: the first jump's sound would otherwise grow it in play.
    private readonly List<SoundSource> _playing = new(32);
    private readonly Dictionary<AudioClip, int> _uploaded = new(ReferenceEqualityComparer.Instance);
    private int _voices;
    private float _masterVolume = 1f;

    /// <summary>Sound for <paramref name="world"/>; without a backend every source still keeps its state, silently.</summary>
    public AudioSystem(World world, IAudioBackend? backend)
    {
        _world = world;
        _backend = backend is { IsAvailable: true } ? backend : null;
    }

    /// <summary>True when a sound device hears the sources.</summary>
    public bool HasDevice => _backend is not null;

    /// <summary>Sources playing now (in the order they started).</summary>
    public int PlayingCount => _playing.Count;

    /// <summary>Volume over every source, 0..1 (clamped).</summary>
    public float masterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            _backend?.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>Volume over every source that is not music, 0..1 (clamped); it multiplies the source's own volume.</summary>
    public float effectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How loud music stays while the world is paused, as a share of its volume.</summary>
    public const float PausedMusicShare = 0.35f;

    private float _effectsVolume = 1f;
    private bool _paused;

    /// <summary>A paused frame: music plays on quietly, every other source is silent and keeps its place.</summary>
    internal void AdvancePaused(float dt)
    {
        _paused = true;
        long frame = _world.Time.frameCount;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            if (i >= _playing.Count) continue;
            var s = _playing[i];
            if (s.bus == AudioBus.Music && s.clip == s.PlayingClip && s.StartFrame != frame)
            {
                s.Position += dt * Math.Abs(s.pitch);
                if (s.Position >= s.PlayingClip!.length - EndTolerance)
                {
                    if (!s.loop) { Halt(s); s.Position = 0; continue; }
                    s.Position %= s.PlayingClip.length;
                }
            }
            if (_backend is not null) MirrorVoice(s);
        }
    }

    internal void Start(SoundSource s)
    {
        if (s.PlayingIndex >= 0) Halt(s);
        s.PlayingClip = s.clip;
        s.Position = 0;
        s.StartFrame = _world.Time.frameCount;
        s.PlayingIndex = _playing.Count;
        _playing.Add(s);
        if (_backend is not null) StartVoice(s);
    }

    internal void Halt(SoundSource s)
    {
        int i = s.PlayingIndex;
        if (i < 0) return;
        StopVoice(s);
        // Keep start order: later sources shift down one slot.
        _playing.RemoveAt(i);
        for (int k = i; k < _playing.Count; k++) _playing[k].PlayingIndex = k;
        s.PlayingIndex = -1;
        s.PlayingClip = null;
    }

    internal void Advance(float dt)
    {
        _paused = false;
        long frame = _world.Time.frameCount;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            if (i >= _playing.Count) continue; // a halt above shifted the list
            var s = _playing[i];
            if (s.clip != s.PlayingClip) { s.Stop(); continue; } // a new clip waits for Play
            if (s.StartFrame != frame)
            {
                // Exact, not the rounded float length: a loop wraps at its last sample however many passes go by.
                double length = s.PlayingClip!.SampleCount / (double)s.PlayingClip.sampleRate;
                s.Position += dt * Math.Abs(s.pitch);
                if (s.Position >= length - EndTolerance)
                {
                    if (!s.loop || length <= 0) { Halt(s); s.Position = 0; continue; }
                    s.Position %= length;
                    if (s.Position >= length - EndTolerance) s.Position = 0;
                }
            }
            if (_backend is not null) MirrorVoice(s);
        }
    }

    /// <summary>
    /// The gain a source plays at: nothing when muted; music on its slider curve (<see cref="VolumeCurve"/>), on at a
    /// share while paused; effects as set, times the effects volume, silent while paused.
    /// </summary>
    private float GainOf(SoundSource s)
    {
        if (s.mute) return 0f;
        if (s.bus == AudioBus.Music)
        {
            float music = VolumeCurve.Gain(s.volume);
            return _paused ? music * PausedMusicShare : music;
        }
        return _paused ? 0f : Math.Clamp(s.volume, 0f, 1f) * _effectsVolume;
    }

    private void StartVoice(SoundSource s)
    {
        if (_voices >= MaxVoices && !StealVoiceFor(s)) return;
        var clip = s.PlayingClip!;
        if (!_uploaded.TryGetValue(clip, out int id))
        {
            id = _backend!.CreateClip(clip.Samples, clip.sampleRate);
            _uploaded[clip] = id;
        }
        s.SentVolume = GainOf(s);
        s.SentPitch = s.pitch;
        s.SentLoop = s.loop;
        s.Voice = _backend!.Play(id, s.SentVolume, s.SentPitch, s.SentLoop);
        _voices++;
    }

    // Takes the voice of the least important playing source when it matters less than s.
    private bool StealVoiceFor(SoundSource s)
    {
        SoundSource? victim = null;
        foreach (var other in _playing)
        {
            if (other.Voice < 0 || other == s) continue;
            if (victim is null || other.priority >= victim.priority) victim = other;
        }
        if (victim is null || victim.priority <= s.priority) return false;
        StopVoice(victim);
        return true;
    }

    private void StopVoice(SoundSource s)
    {
        if (s.Voice < 0) return;
        _backend?.Stop(s.Voice);
        s.Voice = -1;
        _voices--;
    }

    private void MirrorVoice(SoundSource s)
    {
        if (s.Voice < 0) return;
        float v = GainOf(s);
        if (v == s.SentVolume && s.pitch == s.SentPitch && s.loop == s.SentLoop) return;
        s.SentVolume = v;
        s.SentPitch = s.pitch;
        s.SentLoop = s.loop;
        _backend!.Update(s.Voice, v, s.pitch, s.loop);
    }
}
