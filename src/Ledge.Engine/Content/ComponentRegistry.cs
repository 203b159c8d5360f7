using System.Reflection;

namespace Ledge.Engine;

/// <summary>
/// The component types that content may name. Only public, concrete <see cref="Component"/> types of the
/// registered assemblies can be created from a file; nothing else is reachable by name.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    public ComponentRegistry() => AddAssembly(typeof(Component).Assembly);

    public ComponentRegistry AddAssembly(Assembly assembly)
    {
        foreach (var t in assembly.GetExportedTypes())
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(Type.EmptyTypes) is null) continue;
            _byName[t.Name] = t;
        }
        return this;
    }

    public bool TryGet(string name, out Type type) => _byName.TryGetValue(name, out type!);

    public Type? Find(string name) => _byName.GetValueOrDefault(name);

    public IEnumerable<Type> Types => _byName.Values;
}
