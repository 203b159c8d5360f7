/*
 * Compares the build-time binding tables with live reflection, for the registered component types
 * and for the plain classes content fills. Candidates lists the names to try, FieldBinder.Reflect
 * and FieldBinder.Tabled give the two answers, and mismatches are mostly collected in a list so
 * that one run reports them together. A further test writes the same value through a table and
 * through reflection and compares what reads back. The last test walks the loaded game content and
 * looks up each field it sets. The tests share only Registry, which is filled once and then just
 * read.
 */
using System.Reflection;
using Ledge.Engine;

namespace Ledge.Game.Tests.Content;

/// <summary>
/// The build-time binding tables say what reflection says: the same member for every name, the same type, the
/// same refusal of a readonly field; they hold every component type and every field the shipped content sets.
/// </summary>
public class ContentBindingTests
{
    private const BindingFlags Everything = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ComponentRegistry Registry = new ComponentRegistry().AddAssembly(typeof(GameContent).Assembly);

    /// <summary>Every member name anywhere in the type's hierarchy, and a few that name nothing.</summary>
    private static IEnumerable<string> Candidates(Type type)
    {
        // Ordinal order keeps names that differ only in case apart, and a set tries a redeclared
        // name once.
        var names = new SortedSet<string>(StringComparer.Ordinal) { "noSuchField", "Enabled", "" };
        // Reflection on a derived type leaves out the private members of its bases, so each level
        // is asked for its own.
        for (var t = type; t is not null; t = t.BaseType)
            foreach (var m in t.GetMembers(Everything | BindingFlags.DeclaredOnly))
                if (m is FieldInfo or PropertyInfo) names.Add(m.Name);
        return names;
    }

    [Fact]
    public void Every_component_type_has_a_table_that_agrees_with_reflection_on_every_name()
    {
        var disagreements = new List<string>();
        foreach (var type in Registry.Types)
        {
            if (ContentBindings.Of(type) is null) { disagreements.Add($"{type.Name}: no table"); continue; }
            foreach (var name in Candidates(type))
            {
                var reflected = FieldBinder.Reflect(type, name);
                var tabled = FieldBinder.Tabled(type, name);
                // A refusal that starts with "is fixed" still counts as found: the table has to
                // hold a readonly field too and give the same refusal. With any other problem the
                // table may lack the name.
                bool settable = reflected.problem is null || reflected.problem.StartsWith("is fixed", StringComparison.Ordinal);
                // Null means the table has no such name. When there is an entry, the whole tuple
                // is compared, the text of the problem included.
                if (tabled is null)
                {
                    // Another assembly's internal setter is out of the generator's sight: reflection binds those.
                    if (settable && !InternalElsewhere(type, name)) disagreements.Add($"{type.Name}.{name}: reflection finds it, the table does not");
                }
                else if (tabled.Value != reflected)
                    disagreements.Add($"{type.Name}.{name}: table {tabled.Value}, reflection {reflected}");
            }
        }
        Assert.Empty(disagreements);
    }

    [Fact]
    public void A_table_setter_writes_the_member_reflection_reads()
    {
        var wrong = new List<string>();
        foreach (var type in Registry.Types)
        {
            var table = ContentBindings.Of(type)!;
            foreach (var name in Candidates(type))
            {
                int slot = table.Find(name, out var fieldType);
                // Skips names without a slot or a field type, and types Sample has no value for,
                // so a field of some other class or enum type is not exercised here.
                if (slot < 0 || fieldType is null || Sample(fieldType) is not { } value) continue;
                var component = (Component)table.Create();
                Assert.IsType(type, component);
                table.Set(component, slot, value);
                // Setters may clamp (a slider's value): the reference is the same value set by reflection.
                var reference = (Component)Activator.CreateInstance(type)!;
                Write(type, name, reference, value);
                // One sample object went into both components, so even a type without value
                // equality compares equal if both setters stored it.
                if (!Equals(Read(type, name, component), Read(type, name, reference))) wrong.Add($"{type.Name}.{name}");
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void Every_table_lists_the_bindable_operations_reflection_finds_in_its_order()
    {
        foreach (var type in Registry.Types)
        {
            var tabled = ContentBindings.Of(type)!.Operations.Select(o => (o.Name, o.Parameter)).ToList();
            // SequenceEqual makes the order part of the rule: the same operations in another order
            // fail.
            Assert.True(FieldBinder.ReflectOperations(type).SequenceEqual(tabled), $"{type.Name}: table [{string.Join(", ", tabled)}]");
        }
    }

    [Fact]
    public void The_plain_classes_content_fills_have_tables_that_agree_with_reflection()
    {
        var records = ContentBindings.Types.Where(t => !typeof(Component).IsAssignableFrom(t)).ToList();
        // Guards the loop below, which would pass without checking anything if the list were
        // empty.
        Assert.Contains(typeof(DialogPart), records);
        foreach (var type in records)
        {
            var table = ContentBindings.Of(type)!;
            Assert.IsType(type, table.Create());
            foreach (var name in Candidates(type))
            {
                var reflected = FieldBinder.ReflectRecordField(type, name);
                bool tabled = table.Find(name, out var fieldType) >= 0;
                // The one excuse for a missing entry is a readonly field. This is looser than for
                // components, whose tables must list readonly fields as well.
                var field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
                if (tabled) Assert.Equal(reflected, fieldType);
                else Assert.True(reflected is null || field is { IsInitOnly: true }, $"{type.Name}.{name}: reflection finds it, the table does not");
            }
        }
    }

    [Fact]
    public void Every_field_the_shipped_content_sets_is_in_a_table()
    {
        var content = GameContent.Load(ContentPaths.Root);
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        // Checks an object's own components, then its overrides, then recurses into its children,
        // so nested objects at any depth are covered.
        void Visit(ObjectDef def)
        {
            foreach (var c in def.Components)
            {
                var type = content.Components.Find(c.Type)!;
                foreach (var (field, _) in c.Fields)
                    if (FieldBinder.Tabled(type, field) is null) missing.Add($"{def.File}: {c.Type}.{field}");
            }
            // An override names its component by a string; one the registry does not know is
            // passed over here.
            foreach (var (_, component, field, _) in def.Overrides)
                if (content.Components.Find(component) is { } type && FieldBinder.Tabled(type, field) is null) missing.Add($"{def.File}: {component}.{field}");
            foreach (var child in def.Children) Visit(child);
        }
        // Scenes and templates are separate roots, and a template is visited even if no scene uses
        // it.
        foreach (var scene in content.Scenes) foreach (var o in scene.Objects) Visit(o);
        foreach (var t in content.Templates.Values) Visit(t.Root);
        Assert.Empty(missing);
    }

    /// <summary>
    /// The values differ from the C# defaults, so a table setter that did nothing would show: the
    /// component would still read 0 where the reference reads 7. Null tells the caller to skip the
    /// type.
    /// </summary>
    private static object? Sample(Type t) =>
        t == typeof(bool) ? true : t == typeof(int) ? 7 : t == typeof(float) ? 1.5f : t == typeof(string) ? "x"
        : t == typeof(EventHook) ? new EventHook() : null;

    /// <summary>
    /// True for a public property whose setter is not public and is declared in another assembly
    /// than the type, such as one inherited from an engine base class. DeclaringType is the class
    /// that declares the setter, not the one asked.
    /// </summary>
    private static bool InternalElsewhere(Type type, string name)
    {
        var p = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        var setter = p?.GetSetMethod(nonPublic: true);
        return setter is not null && !setter.IsPublic && setter.DeclaringType!.Assembly != type.Assembly;
    }

    /// <summary>
    /// Goes from the most derived class upwards and stops at the first match, so a member that
    /// hides a base one wins and private base members are still reached. Static fields are passed
    /// over.
    /// </summary>
    private static void Write(Type type, string name, Component c, object value)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.GetField(name, Everything | BindingFlags.DeclaredOnly) is { IsStatic: false } f) { f.SetValue(c, value); return; }
            if (t.GetProperty(name, Everything | BindingFlags.DeclaredOnly) is { } p) { p.SetValue(c, value); return; }
        }
    }

    /// <summary>
    /// Must search in the same order as Write, or the two could touch different members of the same
    /// name.
    /// </summary>
    private static object? Read(Type type, string name, Component c)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.GetField(name, Everything | BindingFlags.DeclaredOnly) is { IsStatic: false } f) return f.GetValue(c);
            if (t.GetProperty(name, Everything | BindingFlags.DeclaredOnly) is { } p) return p.GetValue(c);
        }
        throw new InvalidOperationException($"{type.Name}.{name} not found");
    }
}
