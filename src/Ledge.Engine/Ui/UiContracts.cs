using System.Numerics;

namespace Ledge.Engine;

/// <summary>A component that draws inside its object's rect.</summary>
internal interface IUiGraphic
{
    /// <summary>Takes pointer hits (the hit goes to the nearest pointer handler on it or above it).</summary>
    bool RaycastTarget { get; }
    void Draw(DrawList list, in ScreenRect rect);
}

/// <summary>A component that reacts to a pointer pressed over it (or over a graphic under it).</summary>
internal interface IPointerHandler
{
    /// <summary>Keeps the pointer when it is dragged (a slider); otherwise a scrolled area above may take it over.</summary>
    bool KeepsDrag { get; }
    void PointerDown(Vector2 p);
    void PointerDrag(Vector2 p);
    /// <summary><paramref name="over"/>: the pointer was released over this handler.</summary>
    void PointerUp(Vector2 p, bool over);
}
