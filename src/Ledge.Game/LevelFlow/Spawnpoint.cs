/*
 * Removes itself at Start if its difficulty is below the one being played, else waits for the
 * player's touch and passes itself to the Player as the respawn point.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>A checkpoint: live up to its difficulty, replaced by a closed one above it; entering it sets the respawn point.</summary>
public sealed class Spawnpoint : Component
{
    public bool active;
    public GameStats.Difficulty difficulty;
    public Template? closed;

    protected override void Start()
    {
        var stats = FindWithTag(Tags.GameStats)?.GetComponent<GameStats>();
        // An equal difficulty keeps the checkpoint, and so does a missing GameStats.
        if (stats is null || difficulty >= stats.difficulty) return;
        var p = transform.position;
        if (closed is not null) Instantiate(closed, new Vector3(p.X, p.Y + 0.5f, p.Z), Vector3.Zero);
        Destroy(gameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (active || !other.gameObject.CompareTag(Tags.Player)) return;
        var player = other.gameObject.GetComponent<Player>() ?? other.attachedRigidbody?.gameObject.GetComponent<Player>();
        if (player is null) return;
        // Set only once a Player is found, so a failed lookup leaves the checkpoint usable; later
        // entries then do nothing.
        active = true;
        player.Spawnpoint(this);
        GetComponent<SoundSource>()?.Play();
        GetComponent<Animator>()?.SetTrigger("PlayAnim");
    }
}
