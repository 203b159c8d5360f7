namespace Ledge.Engine;

// STUB: replaced by the rendering work.
public sealed class RenderSystem
{
    public RenderSystem(World world) { }
}
