using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// Marks on the hit-point bar, one segment per hit point of the difficulty being played, so a player can count
/// the hits left. The marks are the object's children, laid across its width; those not needed stay hidden.
/// </summary>
public sealed class HpSegments : Component
{
    protected override void Start()
    {
        var player = FindWithTag(Tags.Player)?.GetComponent<Player>();
        int hp = player?.hpMax ?? 0;
        float width = GetComponent<UiRect>()?.size.X ?? 0f;
        int count = transform.childCount;
        for (int i = 0; i < count; i++)
        {
            var mark = transform.GetChild(i).gameObject;
            // Mark i stands between segments i + 1 and i + 2.
            bool shown = i < hp - 1;
            mark.SetActive(shown);
            if (shown && mark.GetComponent<UiRect>() is { } r)
                r.position = new System.Numerics.Vector2(width * (i + 1) / hp - r.size.X * 0.5f, r.position.Y);
        }
    }
}
