namespace Ledge.Engine;

// STUB: replaced by the animation work.
public sealed class AnimationSystem
{
    public AnimationSystem(World world) { }
    internal void Advance(float dt) { }
}
public sealed class Animator : Component { public void SetTrigger(string name) { } public void SetBool(string n, bool v) { } public void SetFloat(string n, float v) { } public float GetFloat(string n) => 0; }
