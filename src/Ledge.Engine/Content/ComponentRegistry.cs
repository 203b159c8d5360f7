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
            Add(t);
        }
        return this;
    }

    /// <summary>Makes one component type nameable by its short name.</summary>
    /// <exception cref="InvalidOperationException">Another type already has that name.</exception>
    public ComponentRegistry Add(Type type)
    {
        // Content names a component by its short name: two types of one name would make a file mean
        // whichever assembly happened to be added last.
        if (_byName.TryGetValue(type.Name, out var earlier) && earlier != type)
            throw new InvalidOperationException(
                $"component type name \"{type.Name}\" is used by both {earlier.FullName} and {type.FullName}");
        _byName[type.Name] = type;
        return this;
    }

    public bool TryGet(string name, out Type type) => _byName.TryGetValue(name, out type!);

    public Type? Find(string name) => _byName.GetValueOrDefault(name);

    public IEnumerable<Type> Types => _byName.Values;
}
