namespace Ledge.Engine;

/// <summary>
/// A mono sound. Its length is known at once; its samples are synthesised on first use, so a scene
/// that names a long tune costs nothing until the tune plays. A host may have them made ahead on another thread
/// (<see cref="AudioLibrary.PrepareInBackground"/>); the first read then waits for them or makes them itself.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The rate every synthesised clip uses, in samples per second.</summary>
    public const int DefaultSampleRate = 22050;

    private readonly Lock _gate = new();
    private Func<float[]>? _synthesise;
    private float[]? _samples;

    /// <summary>A clip of <paramref name="sampleCount"/> samples made by <paramref name="synthesise"/> on first use.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> synthesise)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        this.name = name;
        this.sampleRate = sampleRate;
        SampleCount = sampleCount;
        _synthesise = synthesise;
    }

    /// <summary>A clip of samples that already exist.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.name = name;
        this.sampleRate = sampleRate;
        SampleCount = samples.Length;
        _samples = samples;
    }

    /// <summary>The clip's name, as content refers to it.</summary>
    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int sampleRate { get; }

    /// <summary>Length in samples.</summary>
    public int SampleCount { get; }

    /// <summary>Seconds at normal pitch.</summary>
    public float length => (float)SampleCount / sampleRate;

    /// <summary>True once the samples exist.</summary>
    public bool IsSynthesised => Volatile.Read(ref _samples) is not null;

    /// <summary>Mono samples in −1..1; synthesised on the first read.</summary>
    public float[] Samples
    {
        get
        {
            var samples = Volatile.Read(ref _samples);
            if (samples is not null) return samples;
            lock (_gate)
            {
                if (_samples is null)
                {
                    var made = _synthesise!();
                    if (made.Length != SampleCount)
                        throw new InvalidOperationException($"clip '{name}' synthesised {made.Length} samples, expected {SampleCount}");
                    Volatile.Write(ref _samples, made);
                    _synthesise = null;
                }
                return _samples;
            }
        }
    }

    /// <inheritdoc/>
    public override string ToString() => $"{name} ({length:0.###} s)";
}
