using System.Globalization;
using Ledge.Engine;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>How fast dialog text appears.</summary>
public enum TextSpeed { Normal, Fast, Instant }

/// <summary>
/// The player's settings beyond language and music: volumes, display, comfort and assists. Read from the preferences
/// once (a stored value that is corrupt or out of range falls back to its default with a log line), applied at once
/// on every change and written straight away. The desktop applies the display values; <see cref="Version"/> tells it
/// when they changed.
/// </summary>
public sealed class GameSettings : IWorldService
{
    public const string MasterKey = "audio.master", EffectsKey = "audio.effects";
    public const string FullscreenKey = "video.fullscreen", VsyncKey = "video.vsync", FrameCapKey = "video.frameCap", WindowKey = "video.window";
    public const string ShakeKey = "video.shake", FlashKey = "video.reduceFlashing", TextSpeedKey = "video.textSpeed";
    public const string GameSpeedKey = "assist.gameSpeed", InvincibleKey = "assist.invincible", FlashNoteKey = "assist.flashNoteShown";

    /// <summary>Frame caps offered; 0 is unlimited.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    private readonly World _world;
    private readonly ILogger _log;

    public GameSettings(World world)
    {
        _world = world;
        _log = world.Logger(nameof(GameSettings));
        Load();
    }

    public static GameSettings Of(World world) => world.GetService<GameSettings>();

    public int Version { get; private set; }

    /// <summary>A player at the window (not a replay or a test): one-time notes may show.</summary>
    public bool Interactive { get; set; }

    public float MasterVolume { get; private set; } = 1f;
    public float EffectsVolume { get; private set; } = 1f;
    public bool Fullscreen { get; private set; }
    public bool Vsync { get; private set; } = true;
    /// <summary>Frames per second at most when vsync is off; 0 is unlimited.</summary>
    public int FrameCap { get; private set; } = 60;
    /// <summary>The window's last place and size (x, y, width, height), or null before the first was kept.</summary>
    public (int X, int Y, int W, int H)? Window { get; private set; }
    public bool ScreenShake { get; private set; } = true;
    public bool ReduceFlashing { get; private set; }
    public TextSpeed TextSpeed { get; private set; } = TextSpeed.Normal;
    /// <summary>Game speed in percent, 50 to 100 in steps of 10.</summary>
    public int GameSpeed { get; private set; } = 100;
    public bool Invincible { get; private set; }
    public bool FlashNoteShown { get; private set; }

    /// <summary>True while the game runs in speedrun mode: assists are neither offered nor applied.</summary>
    public bool AssistsLocked => Stats()?.speedRun ?? false;

    private GameStats? _stats;

    // The game state is persistent: found once, looked for again only if it went.
    private GameStats? Stats()
    {
        if (_stats is null || _stats.IsDestroyed) _stats = _world.FindWithTag(Tags.GameStats)?.GetComponent<GameStats>();
        return _stats;
    }

    /// <summary>Any assist applies now (never in speedrun mode).</summary>
    public bool AssistActive => !AssistsLocked && (GameSpeed != 100 || Invincible);

    public bool InvincibleNow => Invincible && !AssistsLocked;

    /// <summary>The time scale of play: the game speed as a factor, 1 in speedrun mode.</summary>
    public float TimeScale => AssistsLocked ? 1f : GameSpeed / 100f;

    // ---- changes -----------------------------------------------------------------------------------

    public void SetMasterVolume(float v) { MasterVolume = Step(v); Changed(); _world.Preferences.SetFloat(MasterKey, MasterVolume); Save(); }
    public void SetEffectsVolume(float v) { EffectsVolume = Step(v); Changed(); _world.Preferences.SetFloat(EffectsKey, EffectsVolume); Save(); }
    public void SetFullscreen(bool on) { Fullscreen = on; Changed(); SetBool(FullscreenKey, on); }
    public void SetVsync(bool on) { Vsync = on; Changed(); SetBool(VsyncKey, on); }
    public void SetFrameCap(int cap) { FrameCap = Array.IndexOf(FrameCaps, cap) >= 0 ? cap : 60; Changed(); _world.Preferences.SetInt(FrameCapKey, FrameCap); Save(); }
    public void SetScreenShake(bool on) { ScreenShake = on; Changed(); SetBool(ShakeKey, on); }
    public void SetReduceFlashing(bool on) { ReduceFlashing = on; Changed(); SetBool(FlashKey, on); }
    public void SetTextSpeed(TextSpeed s) { TextSpeed = s; Changed(); _world.Preferences.SetString(TextSpeedKey, s.ToString()); Save(); }
    public void SetFlashNoteShown() { FlashNoteShown = true; SetBool(FlashNoteKey, true); }

    /// <summary>The window's place and size, kept without bumping <see cref="Version"/> (the window already is there).</summary>
    public void RememberWindow(int x, int y, int w, int h)
    {
        if (Window is { } old && old == (x, y, w, h)) return;
        Window = (x, y, w, h);
        _world.Preferences.SetString(WindowKey, string.Create(CultureInfo.InvariantCulture, $"{x},{y},{w},{h}"));
        Save();
    }

    /// <summary>Sets the game speed (50 to 100 in steps of 10); posted as an event so a recording replays it.</summary>
    public void SetGameSpeed(int percent)
    {
        percent = Math.Clamp((int)MathF.Round(percent / 10f) * 10, 50, 100);
        _world.Input.Post(GameSpeedKey, percent.ToString(CultureInfo.InvariantCulture));
    }

    public void SetInvincible(bool on) => _world.Input.Post(InvincibleKey, on ? "true" : "false");

    /// <summary>An assist event of a run or a replay: the change itself.</summary>
    internal void ApplyEvent(in InputEvent e)
    {
        if (e.Name == GameSpeedKey && int.TryParse(e.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int speed))
        {
            GameSpeed = Math.Clamp(speed / 10 * 10, 50, 100);
            _world.Preferences.SetInt(GameSpeedKey, GameSpeed);
        }
        else if (e.Name == InvincibleKey && e.Value is "true" or "false")
        {
            Invincible = e.Value == "true";
            SetBool(InvincibleKey, Invincible);
            return;
        }
        else return;
        Changed();
        Save();
    }

    /// <summary>The values a run depends on, for a recording's header.</summary>
    public void WriteHeader(RecordingHeader header)
    {
        header[GameSpeedKey] = GameSpeed.ToString(CultureInfo.InvariantCulture);
        header[InvincibleKey] = Invincible ? "true" : "false";
        header[TextSpeedKey] = TextSpeed.ToString();
    }

    /// <summary>A replay's start: the recorded run's assists and text speed, whatever this machine keeps.</summary>
    public void ReadHeader(RecordingHeader header)
    {
        GameSpeed = header.TryGetValue(GameSpeedKey, out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            && v is >= 50 and <= 100 ? v / 10 * 10 : 100;
        Invincible = header.TryGetValue(InvincibleKey, out var inv) && inv == "true";
        TextSpeed = header.TryGetValue(TextSpeedKey, out var t) && Enum.TryParse<TextSpeed>(t, out var ts) && Enum.IsDefined(ts) ? ts : TextSpeed.Normal;
        Changed();
    }

    /// <summary>Pushes the values the engine applies itself (volumes, time scale).</summary>
    public void Apply()
    {
        _world.Audio.masterVolume = MasterVolume;
        _world.Audio.effectsVolume = EffectsVolume;
        _world.Time.timeScale = TimeScale;
    }

    private void Changed()
    {
        Version++;
        Apply();
    }

    private static float Step(float v) => Math.Clamp(MathF.Round(v * 10f) / 10f, 0f, 1f);

    private void SetBool(string key, bool on)
    {
        _world.Preferences.SetInt(key, on ? 1 : 0);
        Save();
    }

    private void Save() => _world.Preferences.Save();

    // ---- reading -----------------------------------------------------------------------------------

    private void Load()
    {
        var p = _world.Preferences;
        MasterVolume = ReadFloat(p, MasterKey, 1f);
        EffectsVolume = ReadFloat(p, EffectsKey, 1f);
        Fullscreen = ReadBool(p, FullscreenKey, false);
        Vsync = ReadBool(p, VsyncKey, true);
        FrameCap = ReadInt(p, FrameCapKey, 60, v => Array.IndexOf(FrameCaps, v) >= 0);
        ScreenShake = ReadBool(p, ShakeKey, true);
        ReduceFlashing = ReadBool(p, FlashKey, false);
        TextSpeed = ReadEnum(p, TextSpeedKey, TextSpeed.Normal);
        GameSpeed = ReadInt(p, GameSpeedKey, 100, v => v is >= 50 and <= 100 && v % 10 == 0);
        Invincible = ReadBool(p, InvincibleKey, false);
        FlashNoteShown = ReadBool(p, FlashNoteKey, false);
        if (p.HasKey(WindowKey))
        {
            var parts = p.GetString(WindowKey).Split(',');
            if (parts.Length == 4 && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int x)
                && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int y)
                && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                && int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                && w is >= 320 and <= 16384 && h is >= 180 and <= 16384 && Math.Abs(x) < 65536 && Math.Abs(y) < 65536)
                Window = (x, y, w, h);
            else Fallback(WindowKey, p.GetString(WindowKey), "the default window");
        }
        Apply();
    }

    private float ReadFloat(Preferences p, string key, float fallback)
    {
        if (!p.HasKey(key)) return fallback;
        float v = p.GetFloat(key, float.NaN);
        if (float.IsFinite(v) && v is >= 0f and <= 1f) return v;
        Fallback(key, StoredText(p, key), fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    private bool ReadBool(Preferences p, string key, bool fallback)
    {
        if (!p.HasKey(key)) return fallback;
        int v = p.GetInt(key, -1);
        if (v is 0 or 1) return v == 1;
        Fallback(key, StoredText(p, key), fallback ? "on" : "off");
        return fallback;
    }

    private int ReadInt(Preferences p, string key, int fallback, Func<int, bool> valid)
    {
        if (!p.HasKey(key)) return fallback;
        int v = p.GetInt(key, int.MinValue);
        if (v != int.MinValue && valid(v)) return v;
        Fallback(key, StoredText(p, key), fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    private T ReadEnum<T>(Preferences p, string key, T fallback) where T : struct, Enum
    {
        if (!p.HasKey(key)) return fallback;
        string s = p.GetString(key, "");
        if (s.Length > 0 && char.IsLetter(s[0]) && Enum.TryParse<T>(s, out var v) && Enum.IsDefined(v)) return v;
        Fallback(key, StoredText(p, key), fallback.ToString());
        return fallback;
    }

    private static string StoredText(Preferences p, string key)
    {
        string s = p.GetString(key, "\u0001");
        if (s != "\u0001") return s;
        int i = p.GetInt(key, int.MinValue);
        if (i != int.MinValue) return i.ToString(CultureInfo.InvariantCulture);
        return p.GetFloat(key, float.NaN).ToString(CultureInfo.InvariantCulture);
    }

    private void Fallback(string key, string stored, string used) =>
        _log.LogWarning("The stored setting {Key} = \"{Stored}\" is corrupt or out of range; using {Default}.", key, stored, used);
}
