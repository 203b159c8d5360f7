/*
 * Turns a hit by a trap into a timed break and repair. The collision starts a two-step routine:
 * the first step sets breaked and triggers the animation, the second restores position and flag.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>A breakable block: a "Trap" object running into it breaks it; 1.05 s later it is whole at its place again.</summary>
public sealed class Block : Component
{
    private const float BrokenSeconds = 1.05f;

    public bool breaked;
    public Vector2 startPos;
    public Animator? anim;

    protected override void Awake()
    {
        var p = transform.position;
        startPos = new Vector2(p.X, p.Y);
        anim = GetComponent<Animator>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // While breaked is set, further hits are ignored, so they cannot start a second repair.
        if (!breaked && collision.gameObject.CompareTag(Tags.Trap)) _break.Start();
    }

    private readonly RoutinePool _break;

    public Block()
    {
        _break = new RoutinePool(this, Break);
    }

    private bool Break(int step, out Wait wait)
    {
        wait = Wait.Seconds(BrokenSeconds);
        if (step > 0)
        {
            // Returns to the x and y recorded in Awake, with depth set to 0.
            transform.position = new Vector3(startPos.X, startPos.Y, 0f);
            breaked = false;
            return false;
        }
        breaked = true;
        anim?.SetTrigger("Break");
        return true;
    }
}
