namespace Ledge.Engine;

// STUB: replaced by the audio work.
public sealed class AudioSystem
{
    public AudioSystem(World world, IAudioBackend? backend) { }
    internal void Advance(float dt) { }
}

public interface IAudioBackend { }
public sealed class AudioClip { public string name = ""; public float length; }
public sealed class SoundSource : Component { public AudioClip? clip; public float volume = 1, pitch = 1; public bool loop; public int priority = 128; public bool isPlaying; public void Play() { } public void Stop() { } }
