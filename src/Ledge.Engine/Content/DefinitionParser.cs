/*
 * Turns the JSON of scenes and templates into ObjectDef trees. ParseScene and ParseTemplate parse
 * the text and give each object to ParseObject, which calls itself for children and passes down a
 * slash-joined path used in error messages. Names, flags and transforms are converted at once,
 * while component fields and override values stay JSON. Anything malformed throws a
 * ContentException with the file, so a caller gets a whole definition or none.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ledge.Engine;

/// <summary>Reads scene and template files into definitions. Fields stay JSON until an object is built.</summary>
internal static class DefinitionParser
{
    public static JsonNode ParseFile(string file, string text) => ContentJson.Node(file, text);

    public static SceneDef ParseScene(string file, string text)
    {
        var root = ParseFile(file, text) as JsonObject ?? throw new ContentException(file, null, null, "a scene is a JSON object");
        // Without a "name", "levels/cave.json" becomes the scene "cave".
        var scene = new SceneDef { File = file, Name = Str(file, "", "name", root["name"]) ?? Path.GetFileNameWithoutExtension(file) };
        // A missing list and a value of another kind fail alike, but an empty list gives a scene
        // with no objects.
        if (root["objects"] is not JsonArray objects) throw new ContentException(file, null, "objects", "missing list of objects");
        foreach (var node in objects) scene.Objects.Add(ParseObject(file, node, ""));
        return scene;
    }

    public static ObjectDef ParseTemplate(string file, string text) => ParseObject(file, ParseFile(file, text), "");

    public static ObjectDef ParseObject(string file, JsonNode? node, string parentPath)
    {
        // The object's own name is not known yet, so this error carries the parent's path.
        if (node is not JsonObject o) throw new ContentException(file, parentPath, null, "an object must be a JSON object");
        var def = new ObjectDef { File = file };
        def.TemplateName = Str(file, parentPath, "template", o["template"]);
        // TemplateName must be read first, because an unnamed object takes its template's name
        // before falling back to "Object".
        def.Name = Str(file, parentPath, "name", o["name"]) ?? def.TemplateName ?? "Object";
        var path = parentPath.Length == 0 ? def.Name : parentPath + "/" + def.Name;
        def.Tag = Str(file, path, "tag", o["tag"]);
        def.Layer = Str(file, path, "layer", o["layer"]);
        // An absent key and a JSON null both come back as null here, so either one keeps the
        // default set in ObjectDef.
        if (o["active"] is JsonNode a) def.Active = Bool(file, path, "active", a);
        // The Has flags record that the file gave a value, which the vector can't show: a written
        // [0, 0, 0] equals the default position.
        if (o["position"] is JsonNode p) { def.Position = Vec3(file, path, "position", p, 0); def.HasPosition = true; }
        if (o["rotation"] is JsonNode r) { def.Rotation = Vec3(file, path, "rotation", r, 0); def.HasRotation = true; }
        // A two-number scale gets z = 1, so [2, 3] becomes (2, 3, 1) and depth is not flattened to
        // zero.
        if (o["scale"] is JsonNode s) { def.Scale = Vec3(file, path, "scale", s, 1); def.HasScale = true; }

        if (o["components"] is JsonNode comps)
        {
            if (comps is not JsonArray list) throw new ContentException(file, path, "components", "must be a list");
            foreach (var c in list)
            {
                if (c is not JsonObject co || co["type"] is not JsonValue tv || !tv.TryGetValue(out string? type))
                    throw new ContentException(file, path, "components", "each component needs a \"type\"");
                var cd = new ComponentDef { Type = type };
                // DeepClone gives a node without a parent, so the stored value does not hang on
                // the parsed tree. A null value stays null and file order is kept.
                foreach (var (key, value) in co)
                    if (key != "type") cd.Fields.Add((key, value?.DeepClone()));
                def.Components.Add(cd);
            }
        }
        if (o["children"] is JsonNode kids)
        {
            if (kids is not JsonArray list) throw new ContentException(file, path, "children", "must be a list");
            foreach (var k in list) def.Children.Add(ParseObject(file, k, path));
        }
        if (o["overrides"] is JsonNode ov)
        {
            if (ov is not JsonObject map) throw new ContentException(file, path, "overrides", "must be an object");
            foreach (var (key, value) in map)
            {
                // "Child/Path:Component.field" or "Component.field" (on the copy's root).
                string target = "", rest = key;
                // "Arm/Hand:Light.color" splits into "Arm/Hand", "Light" and "color". Only the
                // first dot after the colon splits, so "Light.a.b" gives the field "a.b".
                int colon = key.IndexOf(':');
                if (colon >= 0) { target = key[..colon]; rest = key[(colon + 1)..]; }
                int dot = rest.IndexOf('.');
                // Catches a missing dot (-1), an empty component name (0) and an empty field name
                // (dot at the end).
                if (dot <= 0 || dot == rest.Length - 1)
                    throw new ContentException(file, path, key, "an override key is \"[child/path:]Component.field\"");
                def.Overrides.Add((target, rest[..dot], rest[(dot + 1)..], value?.DeepClone()));
            }
        }
        // Unknown keys are errors so that a misspelt property is not silently dropped. "comment"
        // is accepted and never read.
        foreach (var (key, _) in o)
        {
            if (key is not ("template" or "name" or "tag" or "layer" or "active" or "position" or "rotation" or "scale"
                or "components" or "children" or "overrides" or "comment"))
                throw new ContentException(file, path, key, "unknown object property");
        }
        return def;
    }

    private static string? Str(string file, string path, string field, JsonNode? n)
    {
        if (n is null) return null;
        if (n is JsonValue v && v.TryGetValue(out string? s)) return s;
        throw new ContentException(file, path, field, "expected a string");
    }

    private static bool Bool(string file, string path, string field, JsonNode n)
    {
        if (n is JsonValue v && v.TryGetValue(out bool b)) return b;
        throw new ContentException(file, path, field, "expected true or false");
    }

    internal static Vector3 Vec3(string file, string path, string field, JsonNode n, float defaultZ)
    {
        if (n is JsonArray arr && arr.Count is 2 or 3)
        {
            float x = Num(file, path, field, arr[0]), y = Num(file, path, field, arr[1]);
            float z = arr.Count == 3 ? Num(file, path, field, arr[2]) : defaultZ;
            return new Vector3(x, y, z);
        }
        throw new ContentException(file, path, field, "expected [x, y] or [x, y, z]");
    }

    /// <summary>
    /// A number parsed from text answers as double; a node built in code around a float or int may
    /// answer only to its own type. Null fails as well.
    /// </summary>
    internal static float Num(string file, string path, string field, JsonNode? n)
    {
        if (n is JsonValue v)
        {
            if (v.TryGetValue(out double d)) return (float)d;
            if (v.TryGetValue(out float f)) return f;
            if (v.TryGetValue(out int i)) return i;
        }
        throw new ContentException(file, path, field, "expected a number");
    }
}
