/*
 * Converts JSON values to the declared types of component members and stores them. Assign asks
 * Member what a field name stands for, has Convert build a value of that type, and only then sets
 * it. Convert calls itself for nullable types, lists and nested plain classes, and turns hooks
 * into delegates through BindCall. Names are answered by the ContentBindings table or else by
 * reflection, and component members are cached for the whole process. References, assets and
 * templates are looked up during conversion, so they must exist before Assign runs.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Ledge.Engine;

/// <summary>
/// Sets a component's public field (or settable property) from a JSON value, by the field's declared type.
/// Types come from the code, never from the file: a file can only fill what the component declares.
/// </summary>
internal static class FieldBinder
{
    private const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>
    /// The value is converted completely before the member is touched, so a failed conversion
    /// throws and leaves the member as it was.
    /// </summary>
    public static void Assign(World world, ObjectFactory.PendingField f)
    {
        var c = f.Component;
        var member = Member.Of(c.GetType(), f.Field);
        // Problems found at lookup are stored as text and thrown here, because the cached Member
        // knows neither the file nor the object.
        if (member.Problem is not null) throw new ContentException(f.File, c.gameObject.transform.Path, member.Name, member.Problem);
        var ctx = new Ctx(world, f.File, member.Name, f.Scope, c.gameObject);
        member.Set(c, Convert(ctx, member.Type!, f.Value));
    }

    /// <summary>
    /// What a field name means on a component type, looked up once per type and name and kept, so building a copy of a
    /// template (a turret's rocket) looks nothing up. The build-time table (<see cref="ContentBindings"/>) answers
    /// without reflection; reflection answers for a type or name it does not hold (a test's own component, a typo).
    /// A setter compiled at run time per field cost more at the first load than all the lookups it saved.
    /// </summary>
    private sealed record Member(string Name, Type? Type, FieldInfo? Field, PropertyInfo? Property, string? Problem,
        ContentFieldSetter? Setter = null, int Slot = -1)
    {
        /// <summary>
        /// Shared by all worlds and threads. Failed lookups are kept too, so a wrong name is also
        /// searched for only once.
        /// </summary>
        private static readonly ConcurrentDictionary<(Type, string), Member> Cache = new();

        /// <summary>How many lookups reflection has answered since the process started (the tests keep content at none).</summary>
        internal static int Reflected;

        /// <summary>
        /// Two threads that miss together may both run Find, but a single result is stored and
        /// returned. The static lambda captures nothing, so a hit allocates no closure.
        /// </summary>
        public static Member Of(Type type, string field) => Cache.GetOrAdd((type, field), static k => Find(k.Item1, k.Item2));

        /// <summary>
        /// Call it only when Problem is null. Then exactly one of Setter, Field and Property is
        /// filled, which is why Property can be used without a check at the end.
        /// </summary>
        public void Set(Component component, object? value)
        {
            if (Setter is not null) Setter(component, Slot, value);
            else if (Field is not null) Field.SetValue(component, value);
            else Property!.SetValue(component, value);
        }

        private static Member Find(Type type, string name)
        {
            // The table has the first word. A type without a table, or a name its table lacks (a
            // negative slot), goes on to reflection and is counted.
            if (ContentBindings.Of(type) is { } table)
            {
                int slot = table.Find(name, out var fieldType);
                var fieldName = $"{type.Name}.{name}";
                // A slot without a type marks a member the table knows but content may not set, so
                // it must end here as a problem and not fall through to reflection.
                if (slot >= 0)
                    return fieldType is null ? new Member(fieldName, null, null, null, FixedProblem)
                        : new Member(fieldName, fieldType, null, null, null, table.Set, slot);
            }
            Interlocked.Increment(ref Reflected);
            return Reflecting(type, name);
        }

        /// <summary>
        /// Uses neither the cache nor the counter, so Reflect can call it without changing what
        /// Assign sees or what ReflectedLookups reports.
        /// </summary>
        public static Member Reflecting(Type type, string name)
        {
            var fieldName = $"{type.Name}.{name}";
            var field = type.GetField(name, Public);
            var prop = field is null ? type.GetProperty(name, Public) : null;
            if (field is null && (prop is null || !prop.CanWrite))
            {
                // Hooks are read-only properties over a private field: allow filling them.
                field = FindHookField(type, name);
                if (field is null) return new Member(fieldName, null, null, null, "the component has no such field");
                // Cleared so that the type and the setter both come from the field, not from the
                // read-only property.
                prop = null;
            }
            // A readonly field is the code's: a fixed rule of the game, never level data.
            if (field is { IsInitOnly: true }) return new Member(fieldName, null, null, null, FixedProblem);
            // The read-only check above has already run for hook fields as well, so a field that
            // gets this far can be written.
            return new Member(fieldName, field?.FieldType ?? prop!.PropertyType, field, prop, null);
        }

        public const string FixedProblem = "is fixed by the game and cannot be set from content";
    }

    /// <summary>How many field lookups reflection has answered in this process (see <see cref="ContentBindings"/>).</summary>
    internal static int ReflectedLookups => Volatile.Read(ref Member.Reflected);

    /// <summary>What reflection alone makes of <paramref name="name"/> on <paramref name="type"/>: its type, or the problem.</summary>
    internal static (Type? type, string? problem) Reflect(Type type, string name)
    {
        // One of the pair is always null: the type when there is a problem, the problem when there
        // is a type.
        var m = Member.Reflecting(type, name);
        return (m.Type, m.Problem);
    }

    /// <summary>What the build-time table makes of <paramref name="name"/>: null when it does not hold it.</summary>
    internal static (Type? type, string? problem)? Tabled(Type type, string name)
    {
        // There are three outcomes: null when the table has no answer, a problem alone for a fixed
        // member, and a type alone for one that can be set.
        if (ContentBindings.Of(type) is not { } table || table.Find(name, out var fieldType) < 0) return null;
        return fieldType is null ? (null, Member.FixedProblem) : (fieldType, null);
    }

    private static FieldInfo? FindHookField(Type type, string name)
    {
        // Reflection does not return a base class's private fields from a derived type, so each
        // level is asked for its own. The walk goes from derived to base and stops before
        // Component, so the most derived match wins.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var fi = t.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (fi is not null && fi.FieldType == typeof(EventHook)) return fi;
        }
        return null;
    }

    /// <summary>
    /// Carries what a conversion needs for lookups and errors. Nested steps copy it with a longer
    /// Field, so an error can point at "Spawner.waves[2].count" and not just at the outer member.
    /// </summary>
    internal readonly record struct Ctx(World World, string File, string Field, ObjectFactory.Scope Scope, GameObject Self)
    {
        // The object's path is spelled out only for an error.
        public ContentException Error(string problem) => new(File, Self.transform.Path, Field, problem);
    }

    /// <summary>
    /// The order of the tests matters. Nullable and null come first, so later branches have a real
    /// node, and the plain class branch comes last, so hooks, components and assets are not built
    /// as records.
    /// </summary>
    public static object? Convert(Ctx ctx, Type t, JsonNode? node)
    {
        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying is not null) return node is null ? null : Convert(ctx, underlying, node);
        if (node is null)
        {
            // Null clears a class-typed field but is an error for a value type: it is fine for a
            // string and fails for an int.
            if (!t.IsValueType) return null;
            throw ctx.Error($"null is not a {t.Name}");
        }
        if (t == typeof(float)) return Number(ctx, node);
        if (t == typeof(double)) return (double)Number(ctx, node);
        if (t == typeof(int))
        {
            // Read as double: a float would round 16,777,217 and a cast would clip anything past int's range.
            if (node is not JsonValue iv || !iv.TryGetValue(out double d)) throw ctx.Error("expected a number");
            // 3.0 passes and becomes 3, while 2.5 is refused and not rounded.
            if (d != Math.Floor(d)) throw ctx.Error("expected a whole number");
            if (d < int.MinValue || d > int.MaxValue) throw ctx.Error($"{d} is outside the range of a whole number field");
            return (int)d;
        }
        if (t == typeof(bool))
        {
            if (node is JsonValue bv && bv.TryGetValue(out bool b)) return b;
            throw ctx.Error("expected true or false");
        }
        if (t == typeof(string))
        {
            if (node is JsonValue sv && sv.TryGetValue(out string? s)) return s;
            throw ctx.Error("expected a string");
        }
        if (t.IsEnum) return EnumValue(ctx, t, node);
        if (t == typeof(Vector2))
        {
            var v = Vector(ctx, node, 2);
            return new Vector2(v.X, v.Y);
        }
        if (t == typeof(Vector3)) return Vector(ctx, node, 3);
        if (t == typeof(Color)) return ColorValue(ctx, node);
        if (t == typeof(EventHook)) return Hook(ctx, node);
        if (t == typeof(Template)) return TemplateValue(ctx, node);
        if (t == typeof(GameObject)) return Reference(ctx, node).gameObject;
        if (t == typeof(Transform)) return Reference(ctx, node).gameObject.transform;
        // The file names an object, not a component. The component is then taken from that object
        // by the declared type, and it is an error if there is none.
        if (typeof(Component).IsAssignableFrom(t))
        {
            var target = Reference(ctx, node).gameObject;
            return target.GetComponent(t) ?? throw ctx.Error($"{target.transform.Path} has no {t.Name}");
        }
        // Which types count as assets is decided by the world's content. A failed lookup is judged
        // by the null asset, so the returned flag is not needed.
        if (ctx.World.Content.IsAssetType(t))
        {
            var name = StringOf(ctx, node);
            ctx.World.Content.TryResolveAsset(t, name, out var asset);
            return asset ?? throw ctx.Error($"no {t.Name} named \"{name}\"");
        }
        if (t.IsArray)
        {
            var list = ListOf(ctx, node);
            var elem = t.GetElementType()!;
            var arr = Array.CreateInstance(elem, list.Count);
            // Elements follow the same null rule as fields: [1, null] fails for an int array with
            // the index in the error, while a string array keeps the null.
            for (int i = 0; i < list.Count; i++) arr.SetValue(Convert(ctx with { Field = $"{ctx.Field}[{i}]" }, elem, list[i]), i);
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = ListOf(ctx, node);
            var elem = t.GetGenericArguments()[0];
            // The element type is known only at run time, so the list is filled through the
            // non-generic IList.
            var result = (IList)Activator.CreateInstance(t)!;
            for (int i = 0; i < list.Count; i++) result.Add(Convert(ctx with { Field = $"{ctx.Field}[{i}]" }, elem, list[i]));
            return result;
        }
        // Accepts concrete classes with a public parameterless constructor. Those in the core
        // library, such as StringBuilder, are kept out, and structs not handled above fall through
        // to the error.
        if (t.IsClass && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null && t.Assembly != typeof(object).Assembly)
            return Record(ctx, t, node);
        throw ctx.Error($"fields of type {t.Name} cannot be set from content");
    }

    private static float Number(Ctx ctx, JsonNode node)
    {
        if (node is JsonValue v)
        {
            if (v.TryGetValue(out double d)) return (float)d;
            if (v.TryGetValue(out int i)) return i;
        }
        throw ctx.Error("expected a number");
    }

    private static string StringOf(Ctx ctx, JsonNode node) =>
        node is JsonValue v && v.TryGetValue(out string? s) ? s : throw ctx.Error("expected a name");

    private static JsonArray ListOf(Ctx ctx, JsonNode node) => node as JsonArray ?? throw ctx.Error("expected a list");

    private static object EnumValue(Ctx ctx, Type t, JsonNode node)
    {
        if (node is JsonValue v)
        {
            // IsDefined is needed because TryParse also accepts digits: "99" would parse even if
            // the enum has no such value. Case must match.
            if (v.TryGetValue(out string? s) && Enum.TryParse(t, s, ignoreCase: false, out var parsed) && Enum.IsDefined(t, parsed!)) return parsed!;
            if (v.TryGetValue(out int i)) return Enum.ToObject(t, i);
        }
        throw ctx.Error($"expected one of {string.Join(", ", Enum.GetNames(t))}");
    }

    private static Vector3 Vector(Ctx ctx, JsonNode node, int max)
    {
        // With max 2, a third number is an error and not dropped. With max 3, a missing z becomes
        // 0. A null element fails inside Number.
        if (node is JsonArray a && a.Count >= 2 && a.Count <= max)
            return new Vector3(Number(ctx, a[0]!), Number(ctx, a[1]!), a.Count > 2 ? Number(ctx, a[2]!) : 0f);
        throw ctx.Error(max == 2 ? "expected [x, y]" : "expected [x, y] or [x, y, z]");
    }

    private static Color ColorValue(Ctx ctx, JsonNode node)
    {
        // A string that is not a valid hex colour matches neither form and ends in the error
        // below. Three numbers give an alpha of 1.
        if (node is JsonValue v && v.TryGetValue(out string? s) && Color.TryParseHex(s, out var c)) return c;
        if (node is JsonArray a && a.Count is 3 or 4)
            return new Color(Number(ctx, a[0]!), Number(ctx, a[1]!), Number(ctx, a[2]!), a.Count == 4 ? Number(ctx, a[3]!) : 1f);
        throw ctx.Error("expected a colour \"#rrggbb[aa]\" or [r, g, b, a]");
    }

    private static Template TemplateValue(Ctx ctx, JsonNode node)
    {
        var name = StringOf(ctx, node);
        return ctx.World.Content.GetTemplate(name) ?? throw ctx.Error($"no template named \"{name}\"");
    }

    /// <summary>
    /// Resolving starts from the object that owns the field, so Scope gets both the path and Self.
    /// </summary>
    private static Transform Reference(Ctx ctx, JsonNode node)
    {
        var path = StringOf(ctx, node);
        var obj = ctx.Scope.Resolve(path, ctx.Self) ?? throw ctx.Error($"no object at \"{path}\"");
        return obj.transform;
    }

    /// <summary>
    /// Fills a new instance key by key. Keys the file leaves out keep the values from construction,
    /// and an unknown key is an error.
    /// </summary>
    private static object Record(Ctx ctx, Type t, JsonNode node)
    {
        if (node is not JsonObject o) throw ctx.Error($"expected an object for {t.Name}");
        var table = ContentBindings.Of(t);
        var instance = table is not null ? table.Create() : Activator.CreateInstance(t)!;
        foreach (var (key, value) in o)
        {
            var sub = ctx with { Field = $"{ctx.Field}.{key}" };
            // The table is asked per key, so a record may take some fields from it and the rest
            // from reflection below.
            if (table is not null && table.Find(key, out var tabled) is int slot and >= 0)
            {
                table.Set(instance, slot, Convert(sub, tabled!, value));
                continue;
            }
            // Only fields are considered here, not properties, apart from the non-public hook
            // fields tried next.
            var fi = t.GetField(key, Public);
            if (fi is null) fi = FindHookFieldAny(t, key);
            if (fi is null) throw sub.Error($"{t.Name} has no such field");
            fi.SetValue(instance, Convert(sub, fi.FieldType, value));
        }
        return instance;
    }

    /// <summary>The type of the field reflection finds for <paramref name="name"/> in a plain class content fills, or null.</summary>
    internal static Type? ReflectRecordField(Type t, string name) => (t.GetField(name, Public) ?? FindHookFieldAny(t, name))?.FieldType;

    private static FieldInfo? FindHookFieldAny(Type t, string name)
    {
        var fi = t.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic);
        return fi is not null && fi.FieldType == typeof(EventHook) ? fi : null;
    }

    /// <summary>[{ "target": "path", "call": "Door.SetActive", "arg": false }]: only operations marked bindable.</summary>
    private static EventHook Hook(Ctx ctx, JsonNode node)
    {
        var hook = new EventHook();
        var list = ListOf(ctx, node);
        // Targets and component types are resolved now, so a wrong path or name fails while
        // content loads and not when the hook fires.
        for (int i = 0; i < list.Count; i++)
        {
            var sub = ctx with { Field = $"{ctx.Field}[{i}]" };
            if (list[i] is not JsonObject b) throw sub.Error("a binding is { \"target\", \"call\", \"arg\" }");
            var targetPath = (string?)b["target"] ?? throw sub.Error("a binding needs a \"target\"");
            var call = (string?)b["call"] ?? throw sub.Error("a binding needs a \"call\" such as \"Door.SetActive\"");
            int dot = call.IndexOf('.');
            // Refuses a missing dot and an empty component name. The operation name is checked
            // later by BindCall.
            if (dot <= 0) throw sub.Error("\"call\" is Component.Operation");
            var typeName = call[..dot];
            var methodName = call[(dot + 1)..];
            var target = sub.Scope.Resolve(targetPath, sub.Self) ?? throw sub.Error($"no object at \"{targetPath}\"");
            var type = sub.World.Content.Components.Find(typeName) ?? throw sub.Error($"unknown component type {typeName}");
            var component = target.GetComponent(type) ?? throw sub.Error($"{target.transform.Path} has no {typeName}");
            // The last argument is a readable label, such as "Door.SetActive(false)", or
            // "Door.Open()" without an argument.
            hook.AddBinding(BindCall(sub, component, methodName, b["arg"]), component, $"{typeName}.{methodName}({b["arg"]?.ToJsonString() ?? ""})");
        }
        return hook;
    }

    /// <summary>
    /// Returns an action with its argument already converted. Candidates are tried in order and the
    /// first that accepts the argument wins. A missing "arg" and a JSON null both select an
    /// operation without parameters.
    /// </summary>
    private static Action BindCall(Ctx ctx, Component component, string methodName, JsonNode? arg)
    {
        // Overloads (SetConcentration(object) / SetConcentration(point)) are told apart by the argument they accept.
        ContentException? lastError = null;
        // A type with a table is settled by the table alone. Unlike field names, an operation it
        // lacks is not searched for by reflection.
        if (ContentBindings.Of(component.GetType()) is { } table)
        {
            foreach (var op in table.Operations)
            {
                if (op.Name != methodName) continue;
                if (arg is null && op.Parameter is null) return op.Bind(component, null);
                if (arg is null || op.Parameter is null) continue;
                object? value;
                // A failed conversion only rules out this overload. The error is kept, since it
                // says more than "not bindable" if no other overload fits.
                try { value = Convert(ctx, op.Parameter, arg); }
                catch (ContentException e) { lastError = e; continue; }
                return op.Bind(component, value);
            }
            if (lastError is not null) throw lastError;
            throw NotBindable(ctx, component, methodName, arg);
        }
        // Follows the same steps as the table branch, but only methods marked Bindable count; a
        // public method without the mark is passed over.
        foreach (var m in component.GetType().GetMethods(Public))
        {
            if (m.Name != methodName || m.GetCustomAttribute<BindableAttribute>() is null) continue;
            var ps = m.GetParameters();
            if (arg is null && ps.Length == 0) return (Action)Delegate.CreateDelegate(typeof(Action), component, m);
            if (arg is null || ps.Length != 1) continue;
            object? value;
            try { value = Convert(ctx, ps[0].ParameterType, arg); }
            catch (ContentException e) { lastError = e; continue; }
            return Bind(component, m, ps[0].ParameterType, value);
        }
        if (lastError is not null) throw lastError;
        throw NotBindable(ctx, component, methodName, arg);
    }

    private static ContentException NotBindable(Ctx ctx, Component component, string methodName, JsonNode? arg) =>
        ctx.Error($"{component.GetType().Name}.{methodName} is not a bindable operation with {(arg is null ? "no argument" : "one argument")}");

    /// <summary>The bindable operations reflection finds on <paramref name="type"/>, in its order: name and parameter type.</summary>
    internal static List<(string name, Type? parameter)> ReflectOperations(Type type)
    {
        var result = new List<(string, Type?)>();
        foreach (var m in type.GetMethods(Public))
        {
            if (m.GetCustomAttribute<BindableAttribute>() is null) continue;
            var ps = m.GetParameters();
            // Operations with two or more parameters are left out because a binding carries at
            // most one argument.
            if (ps.Length <= 1) result.Add((m.Name, ps.Length == 0 ? null : ps[0].ParameterType));
        }
        return result;
    }

    /// <summary>
    /// The value is unboxed once and captured, so each firing of a bool, float or int operation is
    /// a plain delegate call without reflection.
    /// </summary>
    private static Action Bind(Component component, MethodInfo m, Type pt, object? value)
    {
        if (pt == typeof(bool)) { var d = (Action<bool>)Delegate.CreateDelegate(typeof(Action<bool>), component, m); bool v = (bool)value!; return () => d(v); }
        if (pt == typeof(float)) { var d = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), component, m); float v = (float)value!; return () => d(v); }
        if (pt == typeof(int)) { var d = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), component, m); int v = (int)value!; return () => d(v); }
        // Other parameter types go through Invoke, which wraps an exception from the operation in
        // a TargetInvocationException. Each firing passes the same converted object, so changes an
        // operation makes to it are seen by the next one.
        var args = new[] { value };
        return () => m.Invoke(component, args);
    }
}
