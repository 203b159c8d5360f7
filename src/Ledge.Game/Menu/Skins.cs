using Ledge.Engine;

namespace Ledge.Game;

/// <summary>The skin catalogue of the menu. // STUB: fields only</summary>
public sealed class Skins : Component
{
    public Template[] players = Array.Empty<Template>();
    public int[] price = Array.Empty<int>();
    public GameStats? gameStats;
    public int selectSkinID;
}
