using System.Globalization;
using Ledge.Engine;

namespace Ledge.Game;

/// <summary>A replayed run reduced to one number: the character's position and velocity on every frame, and where it ended.</summary>
public sealed record TrajectoryPrint(string Hash, ReplayOutcome Outcome)
{
    /// <summary>One line of the reference file: name, hash, and the end state.</summary>
    public string Line(string name)
    {
        var inv = CultureInfo.InvariantCulture;
        var o = Outcome;
        var pos = o.PlayerPosition is { } p ? string.Create(inv, $"{p.X:R},{p.Y:R}") : "none";
        var time = o.Time is { } t ? t.ToString("R", inv) : "none";
        return string.Create(inv, $"{name} {Hash} scene={o.Scene} frames={o.Frames} player={pos} time={time}");
    }
}

/// <summary>
/// Fingerprints of recorded runs: any change to a body, a step or an order that moves the character by a bit on
/// any frame changes the hash. Engine work that must not alter play is checked against stored prints.
/// </summary>
public static class Trajectory
{
    public static TrajectoryPrint Of(InputRecording recording, string contentRoot, string dataDirectory, ContentStore? content = null)
    {
        ulong h = 14695981039346656037UL;
        var outcome = Replay.RunHeadless(recording, contentRoot, dataDirectory, content: content, afterFrame: host =>
        {
            h = Mix(h, (uint)host.World.CurrentSceneIndex);
            var player = host.Find<Player>(Tags.Player);
            if (player is null) { h = Mix(h, 0xFFFFFFFFu); return; }
            var p = player.transform.position;
            h = Mix(h, BitConverter.SingleToUInt32Bits(p.X));
            h = Mix(h, BitConverter.SingleToUInt32Bits(p.Y));
            var v = player.rb?.velocity ?? default;
            h = Mix(h, BitConverter.SingleToUInt32Bits(v.X));
            h = Mix(h, BitConverter.SingleToUInt32Bits(v.Y));
            h = Mix(h, (uint)player.hp);
        });
        return new TrajectoryPrint(h.ToString("x16", CultureInfo.InvariantCulture), outcome);
    }

    // FNV-1a over the four bytes of each value.
    private static ulong Mix(ulong h, uint value)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= (value >> (8 * i)) & 0xFF;
            h *= 1099511628211UL;
        }
        return h;
    }
}
