using Ledge.Engine;

namespace Ledge.Game;

/// <summary>The target time of every level in seconds, by scene index (entry 0 is the menu's).</summary>
public sealed class SpeedrunsTime : Component
{
    public readonly float[] times = { 0f, 32f, 18f, 41f, 70f, 65f, 44f, 23f, 44f, 99f, 99f, 99f };

    public float[] Times() => times;

    /// <summary>The target of a scene, 0 outside the table.</summary>
    public float TargetOf(int sceneIndex) => sceneIndex >= 0 && sceneIndex < times.Length ? times[sceneIndex] : 0f;
}
