namespace Ledge.Engine;

// STUB: replaced by the animation work.
public sealed class AnimationSystem
{
    public AnimationSystem(World world) { }
    internal void Advance(float dt) { }
}
