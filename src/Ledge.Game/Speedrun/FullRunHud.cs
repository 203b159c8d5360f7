using System.Text;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// The full-game run on the level's HUD: the run's running total, at each level's finish the level's split against
/// the best run's (a '-' ahead, a '+' behind, and a colour), and after the last level the results: every split,
/// the total and the best, shown over the blackout until the player goes on (or ten seconds pass). Texts change
/// only when their hundredths do, written into fixed buffers: nothing is allocated per frame.
/// </summary>
public sealed class FullRunHud : Component
{
    public Text? totalText;
    public Text? splitText;
    public GameObject? results;
    public Text? resultsText;
    public Color aheadColor = new(0.55f, 0.95f, 0.55f, 1f);
    public Color behindColor = new(1f, 0.55f, 0.5f, 1f);

    /// <summary>Seconds the results stay before the game goes on by itself; and before a press can close them.</summary>
    public float resultsSeconds = 10f;
    public float resultsMinimum = 1f;

    private Speedruns? _runs;
    private FullRun? _run;
    private readonly char[] _chars = new char[64];
    private long _shown = -1;
    private bool _splitShown;
    private double _resultsAt = -1;
    private bool _confirmHeld = true;

    protected override void Start()
    {
        _runs = World.GetService<Speedruns>();
        _run = _runs.Full is { Started: true } r ? r : null;
        results?.SetActive(false);
        splitText?.gameObject.SetActive(false);
        if (_run is null) totalText?.gameObject.SetActive(false);
    }

    // After every Update, so the total includes this frame's clock, as the clock beside it does.
    protected override void LateUpdate() => Refresh();

    internal void Refresh()
    {
        if (_run is null || _runs is null) return;
        double total = _run.Total;
        long hundredths = (long)Math.Truncate(total * 100.0);
        if (hundredths != _shown && totalText is not null)
        {
            _shown = hundredths;
            int n = Label("Speedrun.Total");
            n += RunTime.Format(total, _chars.AsSpan(n));
            totalText.SetChars(_chars.AsSpan(0, n));
        }
        if (_run.LevelDone && !_splitShown) ShowSplit();
        if (_resultsAt >= 0) WatchResults();
    }

    private void ShowSplit()
    {
        _splitShown = true;
        int level = _run!.Level;
        double split = _run.Splits[level];
        if (splitText is not null)
        {
            int n = Label("Speedrun.Level");
            n += Digits(level, _chars.AsSpan(n));
            _chars[n++] = ' ';
            n += RunTime.Format(split, _chars.AsSpan(n));
            if (_run.Best is { } best && level < best.Splits.Length && best.Splits[level] > 0)
            {
                double delta = split - best.Splits[level];
                _chars[n++] = ' ';
                n += RunTime.Format(delta, _chars.AsSpan(n), signed: true);
                splitText.color = delta < 0 ? aheadColor : behindColor;
            }
            splitText.SetChars(_chars.AsSpan(0, n));
            splitText.gameObject.SetActive(true);
        }
        if (_run.Completed) ShowResults();
    }

    private void ShowResults()
    {
        var run = _run!;
        var loc = World.Localization;
        var sb = new StringBuilder();
        sb.Append(loc.GetOr("Speedrun.Results", "Full run")).Append('\n');
        for (int level = 1; level <= run.LastLevel; level++)
        {
            sb.Append(level.ToString(System.Globalization.CultureInfo.InvariantCulture).PadLeft(2)).Append("  ")
              .Append(RunTime.Format(run.Splits[level]));
            if (run.Best is { } b && level < b.Splits.Length && b.Splits[level] > 0)
                sb.Append("  ").Append(RunTime.Format(run.Splits[level] - b.Splits[level], signed: true));
            sb.Append('\n');
        }
        sb.Append(loc.GetOr("Speedrun.Total", "Total")).Append(' ').Append(RunTime.Format(run.Total));
        if (run.Best is { } best)
        {
            sb.Append("  ").Append(RunTime.Format(run.Total - best.Total, signed: true)).Append('\n')
              .Append(loc.GetOr("Speedrun.Best", "Best")).Append(' ').Append(RunTime.Format(Math.Min(best.Total, run.Total)));
            if (run.Total < best.Total) sb.Append("  ").Append(loc.GetOr("Speedrun.NewBest", "New best!"));
        }
        else sb.Append('\n').Append(loc.GetOr("Speedrun.NewBest", "New best!"));
        sb.Append("\n\n").Append(loc.GetOr("Speedrun.Continue", "Enter: go on"));
        if (resultsText is not null) resultsText.text = sb.ToString();
        results?.SetActive(true);
        _resultsAt = Time.time;
        _runs!.ResultsShowing = true;
    }

    private void WatchResults()
    {
        var input = World.Input.Backend;
        bool confirm = input.IsKeyDown(Key.Enter) || input.IsKeyDown(Key.Space) || input.IsGamepadButtonDown(GamepadButton.South)
            || (input.PointerCount > 0 && input.GetPointer(0).Down);
        // A key still held from the run (the last jump) must be let go before it can close the results.
        bool pressed = confirm && !_confirmHeld;
        _confirmHeld = confirm;
        double shown = Time.time - _resultsAt;
        if ((pressed && shown >= resultsMinimum) || shown >= resultsSeconds)
        {
            _resultsAt = -1;
            _runs!.ResultsShowing = false;
        }
    }

    protected override void OnDestroy()
    {
        if (_resultsAt >= 0 && _runs is not null) _runs.ResultsShowing = false;
    }

    private int Label(string key)
    {
        var text = World.Localization.GetOr(key, "");
        int n = Math.Min(text.Length, 40);
        text.AsSpan(0, n).CopyTo(_chars);
        if (n > 0) _chars[n++] = ' ';
        return n;
    }

    private static int Digits(int value, Span<char> into)
    {
        Span<char> tmp = stackalloc char[12];
        value.TryFormat(tmp, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        tmp[..written].CopyTo(into);
        return written;
    }
}
