using System.Collections.Concurrent;

namespace Ledge.Engine;

/// <summary>Sets field <paramref name="slot"/> of a table's type on <paramref name="target"/> to <paramref name="value"/>, which has the field's type.</summary>
public delegate void ContentFieldSetter(object target, int slot, object? value);

/// <summary>A bindable operation of a component type: its name, its one parameter's type (or none), and how to bind a call.</summary>
/// <param name="Name">the method's name</param>
/// <param name="Parameter">the type of its one parameter, or null when it takes none</param>
/// <param name="Bind">makes the call on a component with the argument, already of <paramref name="Parameter"/>'s type</param>
public sealed record ContentOperation(string Name, Type? Parameter, Func<Component, object?, Action> Bind);

/// <summary>
/// The content binding's tables, written at build time for each assembly's components (Ledge.Generators): how to
/// make a component, set each field content may name and call each bindable operation, so loading a level reflects
/// over nothing. A type or a
/// name without a table entry is bound by reflection, with the same results.
/// </summary>
public static class ContentBindings
{
    private static readonly ConcurrentDictionary<Type, Table> Tables = new();

    /// <summary>Registers one type's table (called by the generated code as its assembly loads): a component, or a plain class content fills.</summary>
    /// <param name="type">the component type, or the plain class</param>
    /// <param name="create">makes an instance of the type from its number <paramref name="index"/></param>
    /// <param name="index">the type's number in its assembly's table</param>
    /// <param name="names">the names content may set, in ordinal order</param>
    /// <param name="types">each name's field type, or null where the field is the game's own (readonly)</param>
    /// <param name="set">sets a field by its place in <paramref name="names"/></param>
    /// <param name="operations">the bindable operations, in the order reflection lists the type's public methods</param>
    public static void Add(Type type, Func<int, object> create, int index, string[] names, Type?[] types, ContentFieldSetter set,
        ContentOperation[] operations) =>
        Tables[type] = new Table(create, index, names, types, set, operations);

    internal static Table? Of(Type type) => Tables.GetValueOrDefault(type);

    /// <summary>Every type with a table.</summary>
    internal static ICollection<Type> Types => Tables.Keys;

    internal sealed class Table(Func<int, object> create, int index, string[] names, Type?[] types, ContentFieldSetter set,
        ContentOperation[] operations)
    {
        public readonly ContentFieldSetter Set = set;
        public readonly ContentOperation[] Operations = operations;

        public object Create() => create(index);

        /// <summary>The slot of <paramref name="name"/>, or -1 when the table does not know it.</summary>
        public int Find(string name, out Type? type)
        {
            int slot = Array.BinarySearch(names, name, StringComparer.Ordinal);
            type = slot >= 0 ? types[slot] : null;
            return slot < 0 ? -1 : slot;
        }
    }
}
