using Ledge.Engine;

namespace Ledge.Game;

/// <summary>The short names of keys and the glyph texts of pad buttons the screens show (made once, so drawing never allocates).</summary>
public static class ControlNames
{
    private static readonly string[] Keys = BuildKeys();

    public static string Key(Key key) => Keys[(int)key];

    private static readonly string[] Glyphs = BuildGlyphs();

    /// <summary>A pad button's glyph of the pixel font, in the given style, as a one-character text.</summary>
    public static string Glyph(GlyphStyle style, GamepadButton button) => Glyphs[(int)style * 16 + (int)button];

    private static string[] BuildGlyphs()
    {
        var glyphs = new string[48];
        foreach (var style in Enum.GetValues<GlyphStyle>())
            foreach (var b in Enum.GetValues<GamepadButton>())
                glyphs[(int)style * 16 + (int)b] = ControlPrompt.Glyph(style, b).ToString();
        return glyphs;
    }

    private static string[] BuildKeys()
    {
        var names = new string[(int)Engine.Key.F12 + 1];
        for (var k = Engine.Key.None; k <= Engine.Key.F12; k++) names[(int)k] = k.ToString();
        names[(int)Engine.Key.None] = "-";
        for (var k = Engine.Key.Digit0; k <= Engine.Key.Digit9; k++) names[(int)k] = ((int)(k - Engine.Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        names[(int)Engine.Key.Escape] = "Esc";
        names[(int)Engine.Key.Backspace] = "Bksp";
        names[(int)Engine.Key.LeftArrow] = "Left";
        names[(int)Engine.Key.RightArrow] = "Right";
        names[(int)Engine.Key.UpArrow] = "Up";
        names[(int)Engine.Key.DownArrow] = "Down";
        names[(int)Engine.Key.LeftShift] = "LShift";
        names[(int)Engine.Key.RightShift] = "RShift";
        names[(int)Engine.Key.LeftCtrl] = "LCtrl";
        names[(int)Engine.Key.RightCtrl] = "RCtrl";
        names[(int)Engine.Key.LeftAlt] = "LAlt";
        names[(int)Engine.Key.RightAlt] = "RAlt";
        return names;
    }
}
