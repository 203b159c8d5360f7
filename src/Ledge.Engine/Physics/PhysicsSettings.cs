using System.Numerics;
using System.Text.Json;

namespace Ledge.Engine;

/// <summary>
/// Gravity, named layers and which layers collide, from the <c>"physics"</c> object of content/settings.json.
/// </summary>
internal sealed class PhysicsSettings
{
    /// <summary>At most this many layers: one collision category bit each.</summary>
    public const int MaxLayers = 32;

    /// <summary>World units per second squared, downwards: Earth's, until content says otherwise.</summary>
    public static readonly Vector2 DefaultGravity = new(0, -9.81f);

    /// <summary>The one layer every world has; content names the rest.</summary>
    public static readonly string[] DefaultLayers = ["Default"];

    // Row i: bit j set when layer i collides with layer j. Kept symmetric.
    private readonly uint[] _matrix = new uint[MaxLayers];

    /// <summary>The defaults: Earth's gravity, the "Default" layer only, every layer colliding.</summary>
    public PhysicsSettings() : this(DefaultGravity, DefaultLayers, []) { }

    /// <param name="gravity">World units per second squared.</param>
    /// <param name="layers">Layer names; the index is the layer number.</param>
    /// <param name="ignore">Pairs of layer names that never collide.</param>
    public PhysicsSettings(Vector2 gravity, IReadOnlyList<string> layers, IEnumerable<(string a, string b)> ignore)
    {
        if (layers.Count > MaxLayers)
            throw new FormatException($"physics.layers: {layers.Count} layers, at most {MaxLayers}");
        Gravity = gravity;
        Layers = layers.ToArray();
        Array.Fill(_matrix, uint.MaxValue);
        foreach (var (a, b) in ignore)
        {
            int la = IndexOf(a), lb = IndexOf(b);
            if (la < 0) throw new FormatException($"physics.ignore: unknown layer \"{a}\"");
            if (lb < 0) throw new FormatException($"physics.ignore: unknown layer \"{b}\"");
            _matrix[la] &= ~(1u << lb);
            _matrix[lb] &= ~(1u << la);
        }
    }

    /// <summary>World units per second squared.</summary>
    public Vector2 Gravity { get; }

    /// <summary>Layer names; the index is the layer number.</summary>
    public IReadOnlyList<string> Layers { get; }

    /// <summary>Whether colliders on the two layers touch.</summary>
    public bool Collides(int layerA, int layerB) => (CollisionMask(layerA) & (1u << (layerB & 31))) != 0;

    /// <summary>Bits of the layers that <paramref name="layer"/> collides with.</summary>
    public uint CollisionMask(int layer) => (uint)layer < MaxLayers ? _matrix[layer] : uint.MaxValue;

    /// <summary>Reads <c>{ "gravity": [x, y], "layers": [...], "ignore": [["A","B"], ...] }</c>; missing members keep their defaults.</summary>
    public static PhysicsSettings FromJson(JsonElement physicsSection)
    {
        if (physicsSection.ValueKind != JsonValueKind.Object)
            throw new FormatException("physics: expected an object");
        var gravity = DefaultGravity;
        IReadOnlyList<string> layers = DefaultLayers;
        var ignore = new List<(string, string)>();

        if (physicsSection.TryGetProperty("gravity", out var g))
        {
            if (g.ValueKind != JsonValueKind.Array || g.GetArrayLength() != 2)
                throw new FormatException("physics.gravity: expected [x, y]");
            gravity = new Vector2(g[0].GetSingle(), g[1].GetSingle());
        }
        if (physicsSection.TryGetProperty("layers", out var l))
        {
            if (l.ValueKind != JsonValueKind.Array) throw new FormatException("physics.layers: expected an array of names");
            var names = new List<string>();
            foreach (var e in l.EnumerateArray())
            {
                var n = e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FormatException("physics.layers: names are strings");
                if (names.Contains(n)) throw new FormatException($"physics.layers: \"{n}\" appears twice");
                names.Add(n);
            }
            if (names.Count == 0 || names[0] != "Default") throw new FormatException("physics.layers: layer 0 must be \"Default\"");
            layers = names;
        }
        if (physicsSection.TryGetProperty("ignore", out var ig))
        {
            if (ig.ValueKind != JsonValueKind.Array) throw new FormatException("physics.ignore: expected an array of pairs");
            foreach (var p in ig.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2 ||
                    p[0].ValueKind != JsonValueKind.String || p[1].ValueKind != JsonValueKind.String)
                    throw new FormatException("physics.ignore: each entry is a pair of layer names");
                ignore.Add((p[0].GetString()!, p[1].GetString()!));
            }
        }
        return new PhysicsSettings(gravity, layers, ignore);
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < Layers.Count; i++)
            if (Layers[i] == name) return i;
        return -1;
    }
}
