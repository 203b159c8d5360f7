using Ledge.Engine;

namespace Ledge.Game;

// STUB: completed when sound sources land.
public sealed class MusicManager : Component
{
    public AudioClip[] clips = Array.Empty<AudioClip>();
    public void PlayMenuClip() { }
    public void FinishAudioClip() { }
}
