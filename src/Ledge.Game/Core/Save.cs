using Ledge.Engine;

namespace Ledge.Game;

// STUB: replaced by the save store work.
public sealed class Save : Component
{
    public GameStats.Difficulty difficulty;
}
