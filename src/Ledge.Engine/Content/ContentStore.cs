namespace Ledge.Engine;

// STUB: replaced by the content work.
public sealed class ContentStore
{
    public static readonly ContentStore Empty = new();
    public IReadOnlyList<SceneDef> Scenes { get; } = Array.Empty<SceneDef>();
    public EngineSettings Settings { get; } = new();
}
public sealed class EngineSettings { public PhysicsSettings Physics { get; init; } = new(); }
public sealed class SceneDef { }
public sealed class Template { }
internal static class ObjectFactory
{
    public static GameObject Build(World world, Template t, Transform? parent, System.Numerics.Vector3 p, System.Numerics.Vector3 e) => throw new NotImplementedException();
    public static void BuildScene(World world, SceneDef scene) { }
}
