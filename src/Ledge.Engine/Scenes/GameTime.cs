namespace Ledge.Engine;

/// <summary>Frame and physics time in seconds.</summary>
public sealed class GameTime
{
    /// <summary>The fixed physics step in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Scaled seconds of this frame (of the physics step inside FixedUpdate).</summary>
    public float deltaTime { get; internal set; }
    /// <summary>Unscaled seconds of this frame.</summary>
    public float unscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since the run started.</summary>
    public double time { get; internal set; }
    /// <summary>Real seconds since the run started.</summary>
    public double realtimeSinceStartup { get; internal set; }
    /// <summary>Scaled seconds per real second: 0 stands time still, 1 is normal.</summary>
    public float timeScale { get; set; } = 1f;
    /// <summary>Frames stepped since the run started.</summary>
    public long frameCount { get; internal set; }
    /// <summary>The fixed physics step in seconds (<see cref="FixedStep"/>).</summary>
    public float fixedDeltaTime => FixedStep;
    /// <summary>How far drawing is between the last two physics states, 0..1.</summary>
    public float fixedAlpha { get; internal set; }
}
