using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ledge.Engine;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Wave = Raylib_cs.Wave;

namespace Ledge.Desktop;

/// <summary>
/// Mirrors the engine's sound sources on the sound device. Without a device (a server, a container) every call
/// is a no-op after one log line; the engine keeps the sources' state either way. A voice that starts looping
/// plays through a stream the device pulls samples from (<see cref="LoopingFeed"/>), so each pass follows the
/// last to the sample; other voices play as sounds.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Looping voices at once; beyond that a loop restarts when a frame finds it ended.</summary>
    internal const int LoopSlots = 8;

    /// <summary>Clips up to this many samples are kept to loop from (effects; tunes are played once).</summary>
    private const int LoopableSamples = AudioClip.DefaultSampleRate * 10;

    // The device calls a stream back with no word of which stream it is: one callback per slot says so.
    private static readonly LoopingFeed?[] Feeds = new LoopingFeed?[LoopSlots];

    private readonly List<Sound> _clips = new();
    private readonly List<float[]?> _loopable = new();
    private readonly List<int> _rates = new();
    private readonly List<Voice> _voices = new();
    private readonly int[] _slotVoice = [-1, -1, -1, -1, -1, -1, -1, -1];

    private struct Voice
    {
        public int Clip;
        public Sound Sound;
        public bool Alias;
        public bool Loop;
        public bool Active;
        public int Slot; // -1 for a sound; otherwise the stream slot
        public AudioStream Stream;
    }

    /// <summary>Opens the sound device; <see cref="SayIfSilent"/> tells the log when there is none.</summary>
    public RaylibAudio()
    {
        // Without any device the sound libraries print a dozen lines of their own before failing: look first.
        if (MayHaveSoundDevice())
        {
            Raylib.InitAudioDevice();
            IsAvailable = Raylib.IsAudioDeviceReady();
        }
    }

    /// <summary>
    /// Logs that the game plays silently, when it does: apart from opening the device, as the start opens it before
    /// its logs are ready and goes on without waiting for them.
    /// </summary>
    public void SayIfSilent(ILogger logger)
    {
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
        _loopable.Add(monoSamples.Length <= LoopableSamples ? monoSamples.ToArray() : null);
        _rates.Add(sampleRate);
        return _clips.Count - 1;
    }

    public int Play(int clip, float volume, float pitch, bool loop)
    {
        if (!IsAvailable || clip < 0 || clip >= _clips.Count) return -1;
        if (loop && _loopable[clip] is { } samples && PlayStream(clip, samples, volume, pitch) is var streamed and >= 0)
            return streamed;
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
        if (v.Slot >= 0)
        {
            if (Volatile.Read(ref Feeds[v.Slot]) is { } feed) feed.Loop = loop;
            Raylib.SetAudioStreamVolume(v.Stream, volume);
            Raylib.SetAudioStreamPitch(v.Stream, pitch);
            return;
        }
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
        if (v.Slot >= 0)
        {
            Raylib.StopAudioStream(v.Stream);
            Volatile.Write(ref Feeds[v.Slot], null);
        }
        else Raylib.StopSound(v.Sound);
    }

    public void SetMasterVolume(float volume)
    {
        if (IsAvailable) Raylib.SetMasterVolume(volume);
    }

    /// <summary>Frees streamed voices that have played out, and restarts looping sounds that reached their end; once per frame.</summary>
    public void Pump()
    {
        if (!IsAvailable) return;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Active) continue;
            if (v.Slot >= 0)
            {
                if (Volatile.Read(ref Feeds[v.Slot]) is { Ended: false }) continue;
                Stop(i);
                continue;
            }
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else { v.Active = false; _voices[i] = v; }
        }
    }

    // Plays a looping voice through a free stream slot; -1 when every slot is busy.
    private int PlayStream(int clip, float[] samples, float volume, float pitch)
    {
        for (int slot = 0; slot < LoopSlots; slot++)
        {
            int id = _slotVoice[slot];
            if (id >= 0 && _voices[id].Active) continue;
            if (id < 0 || _voices[id].Stream.SampleRate != (uint)_rates[clip])
            {
                if (id >= 0) Raylib.UnloadAudioStream(_voices[id].Stream);
                var stream = Raylib.LoadAudioStream((uint)_rates[clip], 32, 1);
                Raylib.SetAudioStreamCallback(stream, SlotCallback(slot));
                var made = new Voice { Slot = slot, Stream = stream };
                if (id < 0)
                {
                    _voices.Add(made);
                    id = _slotVoice[slot] = _voices.Count - 1;
                }
                else _voices[id] = made;
            }
            var v = _voices[id];
            v.Clip = clip;
            v.Loop = true;
            v.Active = true;
            _voices[id] = v;
            Volatile.Write(ref Feeds[slot], new LoopingFeed(samples, loop: true));
            Raylib.SetAudioStreamVolume(v.Stream, volume);
            Raylib.SetAudioStreamPitch(v.Stream, pitch);
            Raylib.PlayAudioStream(v.Stream);
            return id;
        }
        return -1;
    }

    private static delegate* unmanaged[Cdecl]<void*, uint, void> SlotCallback(int slot) => slot switch
    {
        0 => &Feed0, 1 => &Feed1, 2 => &Feed2, 3 => &Feed3, 4 => &Feed4, 5 => &Feed5, 6 => &Feed6, _ => &Feed7,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Feed0(void* data, uint frames) => Feed(0, data, frames);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Feed1(void* data, uint frames) => Feed(1, data, frames);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Feed2(void* data, uint frames) => Feed(2, data, frames);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Feed3(void* data, uint frames) => Feed(3, data, frames);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Feed4(void* data, uint frames) => Feed(4, data, frames);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Feed5(void* data, uint frames) => Feed(5, data, frames);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Feed6(void* data, uint frames) => Feed(6, data, frames);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Feed7(void* data, uint frames) => Feed(7, data, frames);

    // On the device's thread: mono float samples at the stream's rate.
    private static void Feed(int slot, void* data, uint frames)
    {
        var output = new Span<float>(data, (int)frames);
        if (Volatile.Read(ref Feeds[slot]) is { } feed) feed.Read(output);
        else output.Clear();
    }

    private int FindFreeVoice(int clip)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Slot < 0 && v.Clip == clip && !v.Active && !Raylib.IsSoundPlaying(v.Sound)) return i;
        }
        bool first = true;
        foreach (var v in _voices) if (v.Slot < 0 && v.Clip == clip && !v.Alias) { first = false; break; }
        var sound = first ? _clips[clip] : Raylib.LoadSoundAlias(_clips[clip]);
        _voices.Add(new Voice { Clip = clip, Sound = sound, Alias = !first, Slot = -1 });
        return _voices.Count - 1;
    }

    public void Dispose()
    {
        if (!IsAvailable) return;
        foreach (var v in _voices)
        {
            if (v.Slot >= 0)
            {
                Raylib.StopAudioStream(v.Stream);
                Volatile.Write(ref Feeds[v.Slot], null);
                Raylib.UnloadAudioStream(v.Stream);
            }
            else if (v.Alias) Raylib.UnloadSoundAlias(v.Sound);
        }
        foreach (var s in _clips) Raylib.UnloadSound(s);
        Raylib.CloseAudioDevice();
    }
}
