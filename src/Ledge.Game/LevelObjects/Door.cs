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
        if (!active) routine = StartRoutine(OpenCor());
    }

    /// <summary>True closes the door, false opens it.</summary>
    [Bindable]
    public void SetActive(bool active_)
    {
        if (routine is not null) StopRoutine(routine);
        if (active_ && !active) routine = StartRoutine(CloseCor());
        else if (!active_ && active) routine = StartRoutine(OpenCor());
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

    private IEnumerator<Wait> OpenCor()
    {
        active = false;
        int w = Width;
        while (w - 1 >= 0)
        {
            yield return Wait.Seconds(StepSeconds);
            w--;
            Resize(w);
            particle?.Play();
            audioSource?.Play();
        }
        routine = null;
    }

    private IEnumerator<Wait> CloseCor()
    {
        active = true;
        int w = Width;
        while (w + 1 <= maxXScale)
        {
            yield return Wait.Seconds(StepSeconds);
            w++;
            Resize(w);
        }
        routine = null;
    }
}
