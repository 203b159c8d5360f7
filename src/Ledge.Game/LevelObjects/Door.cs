using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// A bar that opens and closes one unit every 0.3 s; a new request reverses a movement from the width
/// reached. Its sprite's width is the door's width in units.
/// </summary>
public sealed class Door : Component
{
    private const float StepSeconds = 0.3f;

    /// <summary>Closed or closing: the barrier is there.</summary>
    public bool active;
    public BoxCollider? collider;
    public SpriteRenderer? sprite;
    public ParticleSystem? particle;
    public SoundSource? audioSource;
    /// <summary>Full width, whole units.</summary>
    public int maxXScale;
    public Routine? routine;

    protected override void Awake()
    {
        audioSource = GetComponent<SoundSource>();
        maxXScale = (int)(sprite?.size.X ?? 0f);
        if (!active) routine = _open.Start();
    }

    /// <summary>True closes the door, false opens it.</summary>
    [Bindable]
    public void SetActive(bool active_)
    {
        if (routine is not null) StopRoutine(routine);
        if (active_ && !active) routine = _close.Start();
        else if (!active_ && active) routine = _open.Start();
        // Already there, or already moving there: the movement takes its next step now.
        else if (routine is not null) ResumeRoutine(routine);
    }

    private int Width => (int)(sprite?.size.X ?? 0f);

    private void Resize(int w)
    {
        var size = new Vector2(w, 1f);
        if (sprite is not null) sprite.size = size;
        if (collider is not null) collider.size = size;
    }

    // A movement is stopped before another starts, so one width each is enough: where the running one began.
    private readonly RoutinePool _open, _close;

    public Door()
    {
        _open = new RoutinePool(this, OpenCor);
        _close = new RoutinePool(this, CloseCor);
    }
    private int _openFrom, _closeFrom;

    // Step k has narrowed the bar by k units from where it began.
    private bool OpenCor(int step, out Wait wait)
    {
        wait = Wait.Seconds(StepSeconds);
        if (step == 0)
        {
            active = false;
            _openFrom = Width;
        }
        else
        {
            Resize(_openFrom - step);
            particle?.Play();
            audioSource?.Play();
        }
        if (_openFrom - step - 1 >= 0) return true;
        routine = null;
        return false;
    }

    private bool CloseCor(int step, out Wait wait)
    {
        wait = Wait.Seconds(StepSeconds);
        if (step == 0)
        {
            active = true;
            _closeFrom = Width;
        }
        else Resize(_closeFrom + step);
        if (_closeFrom + step + 1 <= maxXScale) return true;
        routine = null;
        return false;
    }
}
