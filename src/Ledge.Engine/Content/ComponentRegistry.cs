using System.Reflection;

namespace Ledge.Engine;

/// <summary>
/// The component types that content may name. Only public, concrete <see cref="Component"/> types of the
/// registered assemblies can be created from a file; nothing else is reachable by name.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    /// <summary>A registry of the engine's own components.</summary>
    public ComponentRegistry() => AddAssembly(typeof(Component).Assembly);

    /// <summary>Makes every public, concrete component of <paramref name="assembly"/> with a parameterless constructor nameable.</summary>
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

    /// <summary>The type content names <paramref name="name"/>.</summary>
    public bool TryGet(string name, out Type type) => _byName.TryGetValue(name, out type!);

    /// <summary>The type content names <paramref name="name"/>, or null.</summary>
    public Type? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Every nameable component type.</summary>
    public IEnumerable<Type> Types => _byName.Values;
}
