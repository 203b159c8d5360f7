namespace Ledge.Engine;

/// <summary>How an image covers its rect.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the whole rect.</summary>
    Simple,
    /// <summary>Nine slices: borders kept at their pixel size, the middle stretched.</summary>
    Sliced,
    /// <summary>Only <c>fillAmount</c> of the rect, cut from <c>fillOrigin</c>.</summary>
    Filled,
}

/// <summary>The side a filled image grows from.</summary>
public enum FillOrigin
{
    /// <summary>Grows rightwards from the left edge (a health bar).</summary>
    Left,
    /// <summary>Grows upwards from the bottom edge.</summary>
    Bottom,
}
