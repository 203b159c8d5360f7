/*
 * Moves its object to the player's position plus an offset in each LateUpdate, keeping its own Z.
 */
using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>Keeps an effect (the carried medal) over the player character.</summary>
public sealed class FollowPlayer : Component
{
    public Vector2 offset = new(0f, 1.9f);

    private Transform? _player;

    protected override void LateUpdate()
    {
        // Looks the player up again once the cached one is destroyed; until one exists, the object
        // stays put.
        if (_player is null || _player.gameObject.IsDestroyed)
        {
            _player = FindWithTag(Tags.Player)?.transform;
            if (_player is null) return;
        }
        var p = _player.position;
        transform.position = new Vector3(p.X + offset.X, p.Y + offset.Y, transform.position.Z);
    }
}
