namespace Ledge.Engine;

/// <summary>Layer names to layer numbers and to masks for queries. Unknown names add nothing to a mask.</summary>
internal sealed class PhysicsLayers
{
    private readonly IReadOnlyList<string> _names;

    /// <summary>Layers named by <paramref name="names"/>; the index is the layer number.</summary>
    public PhysicsLayers(IReadOnlyList<string> names) => _names = names;

    /// <summary>How many layers there are.</summary>
    public int Count => _names.Count;

    /// <summary>The layer number of a name, -1 when there is none.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < _names.Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, "" when it has none.</summary>
    public string LayerToName(int layer) => (uint)layer < (uint)_names.Count ? _names[layer] : "";

    /// <summary>The mask of one layer, for queries.</summary>
    public int GetMask(string name) => Bit(NameToLayer(name));
    /// <summary>The mask of two layers.</summary>
    public int GetMask(string a, string b) => Bit(NameToLayer(a)) | Bit(NameToLayer(b));
    /// <summary>The mask of three layers.</summary>
    public int GetMask(string a, string b, string c) => Bit(NameToLayer(a)) | Bit(NameToLayer(b)) | Bit(NameToLayer(c));

    /// <summary>The mask of any layers (allocates its array: prefer the span form in per-frame code).</summary>
    public int GetMask(params string[] names) => GetMask((ReadOnlySpan<string>)names);

    /// <summary>The mask of any layers, without allocating.</summary>
    public int GetMask(ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (var n in names) mask |= Bit(NameToLayer(n));
        return mask;
    }

    private static int Bit(int layer) => layer is >= 0 and < 32 ? 1 << layer : 0;
}
