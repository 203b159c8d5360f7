namespace Ledge.Engine;

/// <summary>The engine's one seeded random source, so a replay draws the same numbers.</summary>
public sealed class GameRandom
{
    private ulong _state;

    /// <summary>A source started from <paramref name="seed"/>.</summary>
    public GameRandom(ulong seed) => Reseed(seed);

    /// <summary>The seed it was last started from.</summary>
    public ulong Seed { get; private set; }

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public void Reseed(ulong seed)
    {
        Seed = seed;
        _state = seed ^ 0x9E3779B97F4A7C15UL;
        if (_state == 0) _state = 1;
    }

    /// <summary>The generator's position: a run that sets it back draws the same numbers from here on.</summary>
    public ulong State
    {
        get => _state;
        set => _state = value == 0 ? 1 : value;
    }

    private ulong NextUInt64()
    {
        // xorshift64*: small, fast and fully determined by the seed.
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 2685821657736338717UL;
    }

    /// <summary>Uniform float in [min, max], both inclusive.</summary>
    public float Range(float min, float max)
    {
        double unit = (NextUInt64() >> 11) * (1.0 / ((1UL << 53) - 1));
        return (float)(min + (max - min) * unit);
    }

    /// <summary>Uniform int in [min, max).</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(NextUInt64() % (ulong)(max - min));
    }
}
