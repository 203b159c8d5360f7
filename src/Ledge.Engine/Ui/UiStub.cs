namespace Ledge.Engine;

// STUB: replaced by the user-interface work; delete when merged.
public sealed class Image : Component { public float fillAmount { get; set; } }
public sealed class Text : Component, IColored
{
    public string text { get; set; } = "";
    public Color color { get; set; }
    public void SetChars(ReadOnlySpan<char> chars) { }
    public void Append(char c) { }
    public void Clear() { }
}
