using System.Collections.Concurrent;

namespace Ledge.Engine;

/// <summary>Sets field <paramref name="slot"/> of a component's table to <paramref name="value"/>, which has the field's type.</summary>
public delegate void ContentFieldSetter(Component component, int slot, object? value);

/// <summary>
/// The content binding's tables, written at build time for each assembly's components (Ledge.Generators): how to
/// make a component and set each field content may name, so loading a level reflects over nothing. A type or a
/// name without a table entry is bound by reflection, with the same results.
/// </summary>
public static class ContentBindings
{
    private static readonly ConcurrentDictionary<Type, Table> Tables = new();

    /// <summary>Registers one component type's table (called by the generated code as its assembly loads).</summary>
    /// <param name="type">the component type</param>
    /// <param name="create">makes a component of the type from its number <paramref name="index"/></param>
    /// <param name="index">the type's number in its assembly's table</param>
    /// <param name="names">the names content may set, in ordinal order</param>
    /// <param name="types">each name's field type, or null where the field is the game's own (readonly)</param>
    /// <param name="set">sets a field by its place in <paramref name="names"/></param>
    public static void Add(Type type, Func<int, Component> create, int index, string[] names, Type?[] types, ContentFieldSetter set) =>
        Tables[type] = new Table(create, index, names, types, set);

    internal static Table? Of(Type type) => Tables.GetValueOrDefault(type);

    internal sealed class Table(Func<int, Component> create, int index, string[] names, Type?[] types, ContentFieldSetter set)
    {
        public readonly ContentFieldSetter Set = set;

        public Component Create() => create(index);

        /// <summary>The slot of <paramref name="name"/>, or -1 when the table does not know it.</summary>
        public int Find(string name, out Type? type)
        {
            int slot = Array.BinarySearch(names, name, StringComparer.Ordinal);
            type = slot >= 0 ? types[slot] : null;
            return slot < 0 ? -1 : slot;
        }
    }
}
