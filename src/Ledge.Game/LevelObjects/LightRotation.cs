using Ledge.Engine;

namespace Ledge.Game;

/// <summary>Sets the swing speed of the light's first child to a random pace, once, on creation.</summary>
public sealed class LightRotation : Component
{
    /// <summary>Bounds of the random draw, from 27 to 100; both 75 unless level data says otherwise.</summary>
    public float minRotationRandom = 75f;
    public float maxRotationRandom = 75f;

    protected override void Awake()
    {
        if (minRotationRandom > maxRotationRandom) maxRotationRandom = minRotationRandom + 1f;
        float r = World.Random.Range(minRotationRandom, maxRotationRandom);
        if (transform.childCount == 0) return;
        transform.GetChild(0).gameObject.GetComponent<Animator>()?.SetFloat("Speed", 100f - r);
    }
}
