using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// Plays a recording at the speed it was played, whatever the display's frame rate: wall time (scaled by
/// <see cref="Speed"/>) is banked, and each recorded frame is stepped once the bank covers its seconds, so a
/// recorded 1/60 s frame is shown for 1/60 s of wall time at 1×. Paused, nothing is banked.
/// </summary>
public sealed class ReplayPacer
{
    /// <summary>Most recorded frames one wall frame may step (a stall must not turn into a burst).</summary>
    public const int MaxFramesPerStep = 12;
    private readonly ReplayInput _input;
    private double _bank;
    private int _steppedThisCall;

    public ReplayPacer(ReplayInput input) => _input = input;

    /// <summary>Playback speed: 1 as recorded, 2 twice as fast, 0.5 half.</summary>
    public double Speed { get; set; } = 1;

    public bool Paused { get; set; }

    public bool Finished => _input.Finished;

    /// <summary>Banks <paramref name="wallSeconds"/> of real time (a frame of the display).</summary>
    public void Advance(double wallSeconds)
    {
        _steppedThisCall = 0;
        if (Paused || wallSeconds <= 0) return;
        _bank += wallSeconds * Speed;
        // Never bank more than the burst cap can spend: a long stall is not made up for by racing.
        double cap = MaxFramesPerStep * Math.Max(1e-3, _input.NextFrameSeconds);
        if (_bank > cap) _bank = cap;
    }

    /// <summary>The seconds of the next recorded frame when the bank covers it (step the game by them), else false.</summary>
    public bool TryNext(out float seconds)
    {
        seconds = 0;
        if (_input.Finished || _steppedThisCall >= MaxFramesPerStep) return false;
        float next = _input.NextFrameSeconds;
        if (_bank + 1e-9 < next) return false;
        _bank -= next;
        _steppedThisCall++;
        seconds = next;
        return true;
    }

    /// <summary>The next speed of the ½×, 1×, 2× cycle in <paramref name="direction"/> (+1 faster, −1 slower).</summary>
    public static double NextSpeed(double speed, int direction) =>
        direction > 0 ? (speed < 1 ? 1 : 2) : (speed > 1 ? 1 : 0.5);
}
