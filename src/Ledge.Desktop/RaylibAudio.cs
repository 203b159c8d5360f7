using Ledge.Engine;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Wave = Raylib_cs.Wave;

namespace Ledge.Desktop;

/// <summary>
/// Mirrors the engine's sound sources on the sound device. Without a device (a server, a container) every call
/// is a no-op after one log line; the engine keeps the sources' state either way.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly List<Sound> _clips = new();
    private readonly List<Voice> _voices = new();

    private struct Voice
    {
        public int Clip;
        public Sound Sound;
        public bool Alias;
        public bool Loop;
        public bool Active;
    }

    public RaylibAudio(ILogger logger)
    {
        // Without any device the sound libraries print a dozen lines of their own before failing: look first.
        if (MayHaveSoundDevice())
        {
            Raylib.InitAudioDevice();
            IsAvailable = Raylib.IsAudioDeviceReady();
        }
        if (!IsAvailable) logger.LogWarning("No sound device: the game plays silently");
    }

    /// <summary>False only on Linux with neither a sound card nor a sound server; elsewhere raylib decides.</summary>
    private static bool MayHaveSoundDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any()) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public bool IsAvailable { get; }

    public int CreateClip(ReadOnlySpan<float> monoSamples, int sampleRate)
    {
        if (!IsAvailable) return -1;
        Sound sound;
        fixed (float* data = monoSamples)
        {
            var wave = new Wave { SampleCount = (uint)monoSamples.Length, SampleRate = (uint)sampleRate, SampleSize = 32, Channels = 1, Data = data };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _clips.Add(sound);
        return _clips.Count - 1;
    }

    public int Play(int clip, float volume, float pitch, bool loop)
    {
        if (!IsAvailable || clip < 0 || clip >= _clips.Count) return -1;
        int id = FindFreeVoice(clip);
        var v = _voices[id];
        v.Loop = loop;
        v.Active = true;
        _voices[id] = v;
        Raylib.SetSoundVolume(v.Sound, volume);
        Raylib.SetSoundPitch(v.Sound, pitch);
        Raylib.PlaySound(v.Sound);
        return id;
    }

    public void Update(int voice, float volume, float pitch, bool loop)
    {
        if (!IsAvailable || voice < 0 || voice >= _voices.Count) return;
        var v = _voices[voice];
        v.Loop = loop;
        _voices[voice] = v;
        Raylib.SetSoundVolume(v.Sound, volume);
        Raylib.SetSoundPitch(v.Sound, pitch);
    }

    public void Stop(int voice)
    {
        if (!IsAvailable || voice < 0 || voice >= _voices.Count) return;
        var v = _voices[voice];
        v.Active = false;
        v.Loop = false;
        _voices[voice] = v;
        Raylib.StopSound(v.Sound);
    }

    public void SetMasterVolume(float volume)
    {
        if (IsAvailable) Raylib.SetMasterVolume(volume);
    }

    /// <summary>Restarts looping voices that reached their end; once per frame.</summary>
    public void Pump()
    {
        if (!IsAvailable) return;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Active) continue;
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else { v.Active = false; _voices[i] = v; }
        }
    }

    private int FindFreeVoice(int clip)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Clip == clip && !v.Active && !Raylib.IsSoundPlaying(v.Sound)) return i;
        }
        bool first = true;
        foreach (var v in _voices) if (v.Clip == clip && !v.Alias) { first = false; break; }
        var sound = first ? _clips[clip] : Raylib.LoadSoundAlias(_clips[clip]);
        _voices.Add(new Voice { Clip = clip, Sound = sound, Alias = !first });
        return _voices.Count - 1;
    }

    public void Dispose()
    {
        if (!IsAvailable) return;
        foreach (var v in _voices) if (v.Alias) Raylib.UnloadSoundAlias(v.Sound);
        foreach (var s in _clips) Raylib.UnloadSound(s);
        Raylib.CloseAudioDevice();
    }
}
