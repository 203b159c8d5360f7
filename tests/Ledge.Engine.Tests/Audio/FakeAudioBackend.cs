/*
 * Stands in for a sound device and keeps a log of calls, clip lengths and sounding voices for
 * tests to compare.
 */
using Ledge.Engine;

namespace Ledge.Engine.Tests.Audio;

/// <summary>Records what the engine asks of the sound device.</summary>
internal sealed class FakeAudioBackend(bool available = true) : IAudioBackend
{
    public readonly List<string> Calls = new();
    public readonly List<int> ClipLengths = new();
    public readonly HashSet<int> PlayingVoices = new();
    /// <summary>
    /// Voices count from 100 and clips from 0, so the two are easy to tell apart in the log and
    /// tests can expect texts such as "stop 100".
    /// </summary>
    private int _nextVoice = 100;

    public bool IsAvailable => available;

    public int CreateClip(ReadOnlySpan<float> monoSamples, int sampleRate)
    {
        ClipLengths.Add(monoSamples.Length);
        Calls.Add($"create {monoSamples.Length}@{sampleRate}");
        return ClipLengths.Count - 1;
    }

    public int Play(int clip, float volume, float pitch, bool loop)
    {
        // A voice stays listed until Stop is called for it; none ends by itself.
        int v = _nextVoice++;
        PlayingVoices.Add(v);
        Calls.Add($"play {clip} v{volume} p{pitch} {(loop ? "loop" : "once")} -> {v}");
        return v;
    }

    public void Update(int voice, float volume, float pitch, bool loop) =>
        Calls.Add($"update {voice} v{volume} p{pitch} {(loop ? "loop" : "once")}");

    public void Stop(int voice)
    {
        PlayingVoices.Remove(voice);
        Calls.Add($"stop {voice}");
    }

    public void SetMasterVolume(float volume) => Calls.Add($"master {volume}");
}
