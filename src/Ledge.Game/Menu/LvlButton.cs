using Ledge.Engine;

namespace Ledge.Game;

/// <summary>One level's button in the menu's level list. // STUB: fields only</summary>
public sealed class LvlButton : Component
{
    public int id { get; private set; }
    public UIMenu? ui;
    public Animator? anim;
}
