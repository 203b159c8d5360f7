using System.Collections.Concurrent;

namespace Ledge.Engine;

/// <summary>
/// Component types' short names, kept for good. The runtime keeps its own copy (<c>Type.Name</c>) in a cache any
/// garbage collection may drop, and reading it then allocates it again: an animation state entered in play after a
/// collection did, each time its tracks were looked up by component name.
/// </summary>
internal static class ComponentTypeNames
{
    private static readonly ConcurrentDictionary<Type, string> Names = new();

    public static string Of(Type type) => Names.GetOrAdd(type, static t => t.Name);
}
