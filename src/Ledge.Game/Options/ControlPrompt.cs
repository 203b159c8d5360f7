using Ledge.Engine;

namespace Ledge.Game;

/// <summary>The pad glyph styles, picked by the name the pad reports.</summary>
public enum GlyphStyle { Xbox, PlayStation, Nintendo }

/// <summary>
/// A prompt that names a control ("E: continue"): the part before the first ':' of its localised text becomes the
/// control bound to <see cref="action"/> on the device used last, a key's name on the keyboard and a button glyph on a
/// pad. Rewritten only when the device, the binding, the glyph style or the text changed.
/// </summary>
public sealed class ControlPrompt : Component
{
    /// <summary>A rebindable action's path, such as "Player/Dialog".</summary>
    public string action = "Player/Dialog";

    /// <summary>First of each style's sixteen glyphs in the pixel font, in the order of the pad buttons.</summary>
    public const char XboxGlyphs = '\uE000', PlayStationGlyphs = '\uE010', NintendoGlyphs = '\uE020';

    private Text? _label;
    private LocalizedText? _source;
    private int _action = -1;
    private string? _shownSource;
    private InputDevice _shownDevice;
    private int _shownVersion = -1;
    private GlyphStyle _shownStyle;
    private readonly char[] _buffer = new char[128];

    protected override void Awake()
    {
        _label = GetComponent<Text>();
        _source = GetComponent<LocalizedText>();
        _action = ControlBindings.IndexOf(action);
        // Laid out once at load: the first showing in play then finds the key names, the bindings and the label's
        // room made (they cost some kilobytes the first time in a process).
        Refresh();
    }

    protected override void OnEnable() => _shownSource = null;

    protected override void Update() => Refresh();

    protected override void LateUpdate() => Refresh();

    /// <summary>Rewrites the prompt when anything it shows changed.</summary>
    public void Refresh()
    {
        if (_label is null || _action < 0) return;
        string text = _source is { key.Length: > 0 } ? World.Localization.Get(_source.key) : _label.text;
        var device = World.Input.LastDevice == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard;
        var style = StyleOf(World.Input.Backend.GamepadName);
        int version = World.Input.Overrides.Version;
        if (ReferenceEquals(text, _shownSource) && device == _shownDevice && style == _shownStyle && version == _shownVersion) return;
        _shownSource = text;
        _shownDevice = device;
        _shownStyle = style;
        _shownVersion = version;
        int colon = text.IndexOf(':');
        if (colon < 0) { _label.SetChars(text); return; }
        var binding = ControlBindings.Of(World).Effective(_action);
        int n;
        if (device == InputDevice.Gamepad && binding.Button is { } b) { _buffer[0] = Glyph(style, b); n = 1; }
        else
        {
            var name = ControlNames.Key(binding.Key1);
            n = Math.Min(name.Length, _buffer.Length / 2);
            name.AsSpan(0, n).CopyTo(_buffer);
        }
        int rest = Math.Min(text.Length - colon, _buffer.Length - n);
        text.AsSpan(colon, rest).CopyTo(_buffer.AsSpan(n));
        _label.SetChars(_buffer.AsSpan(0, n + rest));
    }

    public static char Glyph(GlyphStyle style, GamepadButton button) =>
        (char)((style switch { GlyphStyle.PlayStation => PlayStationGlyphs, GlyphStyle.Nintendo => NintendoGlyphs, _ => XboxGlyphs }) + (int)button);

    /// <summary>PlayStation-style for Sony pads, Nintendo-style for Nintendo ones, Xbox-style for any other or unknown.</summary>
    public static GlyphStyle StyleOf(string padName)
    {
        if (padName.Length == 0) return GlyphStyle.Xbox;
        if (Has(padName, "playstation") || Has(padName, "dualshock") || Has(padName, "dualsense") || Has(padName, "sony")
            || Has(padName, "ps3") || Has(padName, "ps4") || Has(padName, "ps5")) return GlyphStyle.PlayStation;
        if (Has(padName, "nintendo") || Has(padName, "switch") || Has(padName, "joy-con") || Has(padName, "pro controller"))
            return GlyphStyle.Nintendo;
        return GlyphStyle.Xbox;
    }

    private static bool Has(string s, string part) => s.Contains(part, StringComparison.OrdinalIgnoreCase);
}
