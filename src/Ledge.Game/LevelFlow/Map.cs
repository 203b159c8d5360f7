using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>The level setup: creates the chosen character at the start point of the current mode and brings the camera there.</summary>
public sealed class Map : Component
{
    public Vector2 spawnPlayerPos;
    public Vector2 spawnPlayerPosSpeedRun;
    private EventHook? ifSpeedRun;

    public EventHook IfSpeedRun => ifSpeedRun ??= new EventHook();

    protected override void Awake()
    {
        var stats = FindWithTag(Tags.GameStats)?.GetComponent<GameStats>();
        if (stats is null) return;
        bool speedRun = stats.speedRun;
        var start = speedRun ? spawnPlayerPosSpeedRun : spawnPlayerPos;
        if (stats.selectPlayer is not null)
            Instantiate(stats.selectPlayer, new Vector3(start.X, start.Y, 0f), Vector3.Zero);
        var cam = FindWithTag(Tags.MainCamera);
        if (cam is not null) cam.transform.position = new Vector3(start.X, start.Y, 0f);
        // Bound operations act on other objects of the level: wait until all of them exist, still before any Start.
        if (speedRun) World.AfterCreation(() => IfSpeedRun.Invoke());
    }
}
