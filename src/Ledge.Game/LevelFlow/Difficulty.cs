using Ledge.Engine;

namespace Ledge.Game;

/// <summary>Optional level content: the object exists from this difficulty upwards.</summary>
public sealed class Difficulty : Component
{
    public GameStats.Difficulty difficulty;

    protected override void Awake()
    {
        var stats = FindWithTag(Tags.GameStats)?.GetComponent<GameStats>();
        if (stats is not null && difficulty > stats.difficulty) Destroy(gameObject);
    }
}
