/*
 * Turns scene and template definitions into live objects in a World. Create walks a definition
 * tree and hands any node that names a template to CreateFromTemplate, which calls back into
 * Create for the template's own tree. Both only queue field values and new components in the Batch
 * they are passed, so one Finish call completes the whole build, nested copies included. Each
 * queued field carries the Scope its paths are resolved in, and that scope must have its roots
 * filled in before Finish runs.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Ledge.Engine;

/// <summary>
/// Builds objects from definitions in three passes: create every object and component, set the fields (so
/// references between objects of the same file resolve), then run Awake in file order.
/// </summary>
internal static class ObjectFactory
{
    /// <summary>A field assignment waiting for every object to exist.</summary>
    internal readonly record struct PendingField(Component Component, string Field, JsonNode? Value, string File, Scope Scope);

    /// <summary>Where a path in a field is looked up: the scene's top-level objects, or a template copy's root.</summary>
    internal sealed class Scope
    {
        public readonly List<GameObject> Roots = new();
        public GameObject? TemplateRoot;

        /// <summary>
        /// Paths starting with "./" or "../" are relative to the object itself; others start at the
        /// template root when one is set, otherwise at a scene root. Null means nothing matched.
        /// </summary>
        public GameObject? Resolve(string path, GameObject self)
        {
            if (path is "." or "./") return self;
            if (path.StartsWith("./", StringComparison.Ordinal)) return self.transform.Find(path[2..])?.gameObject;
            if (path.StartsWith("../", StringComparison.Ordinal))
            {
                var t = self.transform;
                // Each "../" climbs one parent: from A/B/C, "../../Lamp" reaches A and then looks
                // for "Lamp" under it. Climbing above the top gives null, and "../" alone gives
                // the parent.
                while (path.StartsWith("../", StringComparison.Ordinal)) { t = t.parent; path = path[3..]; if (t is null) return null; }
                return path.Length == 0 ? t.gameObject : t.Find(path)?.gameObject;
            }
            if (TemplateRoot is not null) return path.Length == 0 ? TemplateRoot : TemplateRoot.transform.Find(path)?.gameObject;
            int slash = path.IndexOf('/');
            string head = slash < 0 ? path : path[..slash];
            // Root names may repeat. A bare name takes the first live match, while a longer path
            // passes over a root that lacks the child and tries the next one with that name.
            foreach (var r in Roots)
            {
                if (r.IsDestroyed || r.name != head) continue;
                if (slash < 0) return r;
                var found = r.transform.Find(path[(slash + 1)..]);
                if (found is not null) return found.gameObject;
            }
            return null;
        }
    }

    internal sealed class Batch
    {
        public readonly List<PendingField> Fields = new();
        public readonly List<Component> Created = new();
    }

    public static void BuildScene(World world, SceneDef scene, bool runAwake = true)
    {
        var batch = new Batch();
        var scope = new Scope();
        foreach (var def in scene.Objects)
        {
            var obj = Create(world, def, null, scope, batch, scene.File);
            scope.Roots.Add(obj);
        }
        Finish(world, batch, runAwake);
    }

    public static GameObject Build(World world, Template template, Transform? parent, Vector3 position, Vector3 eulerAngles)
    {
        var batch = new Batch();
        var scope = new Scope();
        var root = Create(world, template.Root, parent, scope, batch, template.Root.File);
        scope.TemplateRoot = root;
        // The caller's pose replaces the one from the template's root definition, and is set
        // before Finish so that Awake already sees it.
        root.transform.position = position;
        root.transform.eulerAngles = eulerAngles;
        Finish(world, batch, runAwake: true);
        return root;
    }

    public static void BuildUnawake(World world, Template template)
    {
        var batch = new Batch();
        var scope = new Scope();
        scope.TemplateRoot = Create(world, template.Root, null, scope, batch, template.Root.File);
        Finish(world, batch, runAwake: false);
    }

    private static void Finish(World world, Batch batch, bool runAwake)
    {
        // Assignment follows queue order, so an override, queued after the template's own value
        // for the same field, is applied later.
        foreach (var f in batch.Fields) FieldBinder.Assign(world, f);
        if (!runAwake) return;
        // Each build has its own batch, so an Awake that builds another template does not change
        // the list being walked here.
        foreach (var c in batch.Created) world.AwakeComponent(c);
    }

    /// <summary>
    /// An object's components are queued before its children are created, so parents awake ahead of
    /// their children.
    /// </summary>
    private static GameObject Create(World world, ObjectDef def, Transform? parent, Scope scope, Batch batch, string file)
    {
        if (def.TemplateName is not null) return CreateFromTemplate(world, def, parent, scope, batch, file);
        var obj = world.CreateObject(def.Name, parent);
        ApplyObjectSettings(world, def, obj, file, scope);
        foreach (var cd in def.Components) AddComponent(world, obj, cd, scope, batch, def.File);
        foreach (var child in def.Children) Create(world, child, obj.transform, scope, batch, file);
        return obj;
    }

    private static GameObject CreateFromTemplate(World world, ObjectDef def, Transform? parent, Scope scope, Batch batch, string file)
    {
        var template = world.Content.GetTemplate(def.TemplateName!)
            ?? throw new ContentException(def.File, def.Name, "template", $"no template named \"{def.TemplateName}\"");
        // The template's own references resolve inside the copy.
        var inner = new Scope();
        var obj = Create(world, template.Root, parent, inner, batch, template.Root.File);
        inner.TemplateRoot = obj;
        obj.name = def.Name;
        ApplyObjectSettings(world, def, obj, file, scope, overrideOnly: true);
        // Components and children added by the placing definition use the outer scope, so their
        // paths resolve where the copy is placed, not inside it.
        foreach (var cd in def.Components) AddComponent(world, obj, cd, scope, batch, def.File);
        foreach (var child in def.Children) Create(world, child, obj.transform, scope, batch, file);
        // Override paths start at the copy's root, an empty one meaning the root itself. The
        // lookup needs the children and components created above, while the value waits in the
        // batch and resolves in the outer scope.
        foreach (var (path, component, field, value) in def.Overrides)
        {
            var target = path.Length == 0 ? obj : obj.transform.Find(path)?.gameObject
                ?? throw new ContentException(def.File, def.Name, path, "override names a child the template does not have");
            var type = world.Content.Components.Find(component)
                ?? throw new ContentException(def.File, def.Name, component, "unknown component type");
            var c = target.GetComponent(type)
                ?? throw new ContentException(def.File, def.Name, $"{component}.{field}", "the template copy has no such component");
            batch.Fields.Add(new PendingField(c, field, value, def.File, scope));
        }
        return obj;
    }

    private static void ApplyObjectSettings(World world, ObjectDef def, GameObject obj, string file, Scope scope, bool overrideOnly = false)
    {
        if (def.Tag is not null) obj.tag = def.Tag;
        if (def.Layer is not null)
        {
            int layer = world.Content.Settings.LayerIndex(def.Layer);
            if (layer < 0) throw new ContentException(def.File, obj.transform.Path, "layer", $"unknown layer \"{def.Layer}\"");
            obj.layer = layer;
        }
        // With overrideOnly, a definition giving just a position keeps the template's rotation and
        // scale.
        if (!overrideOnly || def.HasPosition) obj.transform.localPosition = def.Position;
        if (!overrideOnly || def.HasRotation) obj.transform.localEulerAngles = def.Rotation;
        if (!overrideOnly || def.HasScale) obj.transform.localScale = def.Scale;
        // This can only deactivate: an active definition leaves a copy inactive if its template
        // made it so.
        if (!def.Active) obj.SetActiveSilently(false);
    }

    private static void AddComponent(World world, GameObject obj, ComponentDef cd, Scope scope, Batch batch, string file)
    {
        var type = world.Content.Components.Find(cd.Type)
            ?? throw new ContentException(file, obj.transform.Path, cd.Type, "unknown component type");
        // Without a binding to create it, the type needs a public parameterless constructor. Awake
        // is held back because the fields are not set yet.
        var component = (Component)(ContentBindings.Of(type)?.Create() ?? Activator.CreateInstance(type)!);
        world.AddComponent(obj, component, runAwake: false);
        batch.Created.Add(component);
        foreach (var (field, value) in cd.Fields) batch.Fields.Add(new PendingField(component, field, value, file, scope));
    }
}
