namespace Ledge.Engine;

// STUB: replaced by the audio work.
public sealed class AudioSystem
{
    public AudioSystem(World world, IAudioBackend? backend) { }
    internal void Advance(float dt) { }
}

public interface IAudioBackend { }
public sealed class AudioClip { public string name = ""; public float length; }
