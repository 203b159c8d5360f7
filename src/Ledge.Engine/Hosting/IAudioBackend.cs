namespace Ledge.Engine;

/// <summary>
/// The sound device as the engine sees it. The desktop implements it; headless runs pass none.
/// The engine keeps every source's state itself and only mirrors it here, so a missing or silent
/// device never changes what the game sees.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no sound device: the engine then makes no other call.</summary>
    bool IsAvailable { get; }

    /// <summary>Uploads mono samples (−1..1) at <paramref name="sampleRate"/> Hz; returns a clip id.</summary>
    int CreateClip(ReadOnlySpan<float> monoSamples, int sampleRate);

    /// <summary>Starts a voice of a clip from its beginning; returns a voice id. Volume 0..1, pitch a speed factor.</summary>
    int Play(int clip, float volume, float pitch, bool loop);

    /// <summary>Changes a playing voice. Turning loop off lets the current pass finish.</summary>
    void Update(int voice, float volume, float pitch, bool loop);

    /// <summary>Stops a voice; a voice that has already ended is ignored.</summary>
    void Stop(int voice);

    /// <summary>Volume applied to every voice, 0..1.</summary>
    void SetMasterVolume(float volume);
}
