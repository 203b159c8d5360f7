namespace Ledge.Engine;

/// <summary>Which mix a sound source plays in; a bus decides how the source's volume becomes a gain.</summary>
public enum AudioBus
{
    /// <summary>The volume is the gain, as level data sets it: effects keep their balance among themselves.</summary>
    Effects,
    /// <summary>The volume is a slider position, turned into a gain by <see cref="VolumeCurve"/>.</summary>
    Music,
}
