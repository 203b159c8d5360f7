/*
 * Moves the level camera each frame towards a mix of the player's offset position and a point of
 * interest, and triggers the shake and blackout animations. Start finds the player and makes it
 * the default interest; the SetConcentration overloads and ResetConcentration then change what
 * Update aims at. Blackout stores its arguments in fields that the pooled routine BlackoutCor
 * reads to time the closing and reopening.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>Eases the level camera after the character, towards a point of interest; shakes; runs the blackout.</summary>
public sealed class CameraFollow2D : Component
{
    public float damping = 1.5f;
    public float offsetX;
    public float offsetY;
    public Transform? concentration;
    public Animator? blackoutAnim;
    public Animator? cameraAnim;
    public Transform? player;

    // A fixed point of interest set by level data, used when no object is given.
    private Vector2? _concentrationPoint;

    protected override void Awake()
    {
        if (transform.childCount > 0) cameraAnim = transform.GetChild(0).gameObject.GetComponent<Animator>();
    }

    protected override void Start()
    {
        var hud = FindWithTag(Tags.GameCanvas)?.GetComponent<UI>();
        player = FindWithTag(Tags.Player)?.transform;
        // Level data or an earlier call may already have chosen an interest, so the player is only
        // the fallback.
        if (concentration is null && _concentrationPoint is null) concentration = player;
        blackoutAnim = hud?.blackoutAnim;
    }

    protected override void Update()
    {
        if (player is null || player.gameObject.IsDestroyed) return;
        var p = player.position;
        var target = new Vector2(p.X + offsetX, p.Y + offsetY);
        var current = transform.position;
        // A fixed point wins over an object; a missing or destroyed object falls back to the
        // player's own position.
        var interest = _concentrationPoint ?? (concentration is not null && !concentration.gameObject.IsDestroyed ? concentration.position.XY() : new Vector2(p.X, p.Y));
        // Goes two thirds of the way from target to interest. With the player as interest and
        // offsetX 3, the goal is 3 - 2 = 1 unit ahead of the player.
        var goal = target + (interest - target) / 1.5f;
        // The clamp keeps a long frame from overshooting the goal; at damping 1.5 a 0.02 s frame
        // covers 3% of the distance.
        float t = Math.Clamp(damping * Time.deltaTime, 0f, 1f);
        var c = new Vector2(current.X, current.Y);
        var next = c + (goal - c) * t;
        transform.position = new Vector3(next.X, next.Y, -10f);
    }

    public void Flip() => offsetX = -offsetX;

    /// <summary>Shakes the view, unless the player turned screen shake off.</summary>
    public void Shake()
    {
        if (GameSettings.Of(World).ScreenShake) cameraAnim?.SetTrigger("Shake");
    }

    public void Blackout(float time, bool back)
    {
        _blackoutTime = time;
        _blackoutBack = back;
        _blackout.Start();
    }

    private readonly RoutinePool _blackout;
    private float _blackoutTime;
    private bool _blackoutBack;

    public CameraFollow2D() => _blackout = new RoutinePool(this, BlackoutCor);

    // Its first step reads the start's arguments, so starts that overlap keep each their own.
    private bool BlackoutCor(int step, out Wait wait)
    {
        // For a time of 2, step 0 sets "Time" to 8 and, if _blackoutBack is true, step 1 opens 2.3
        // s later; if it is false, the routine ends closed.
        wait = Wait.Seconds(_blackoutTime + 0.3f);
        if (step > 0)
        {
            blackoutAnim?.SetTrigger("Open");
            return false;
        }
        blackoutAnim?.SetFloat("Time", 10f - _blackoutTime);
        blackoutAnim?.SetTrigger("Close");
        return _blackoutBack;
    }

    [Bindable]
    public void SetConcentration(GameObject target)
    {
        // Update prefers the point, so a leftover one would hide the new object.
        _concentrationPoint = null;
        concentration = target.transform;
    }

    [Bindable]
    public void SetConcentration(Vector2 point)
    {
        concentration = null;
        _concentrationPoint = point;
    }

    [Bindable]
    public void ResetConcentration()
    {
        _concentrationPoint = null;
        concentration = player;
    }
}
