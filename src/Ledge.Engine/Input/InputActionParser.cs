/*
 * Builds an InputActionAsset from JSON text in one pass from the top down. Parse checks the root,
 * hands each map to ParseMap and each scheme to ParseScheme, then passes the finished lists to the
 * asset's constructor. The small readers at the end check an element's kind and fields before its
 * values are used, and the first fault throws, so no half-built asset is returned. No state is
 * kept between calls; the text saying where a fault lies is passed down and grows with depth.
 */
using System.Text.Json;

namespace Ledge.Engine;

/// <summary>
/// Reads an action description from JSON:
/// <code>
/// { "name": "...",
///   "maps": [ { "name": "...",
///               "actions":  [ { "name": "...", "type": "Value|Button", "expectedControlType": "Axis|Button" } ],
///               "bindings": [ { "name": "", "path": "&lt;Keyboard&gt;/a", "groups": "Keyboard", "action": "...",
///                               "isComposite": false, "isPartOfComposite": false } ] } ],
///   "controlSchemes": [ { "name": "...", "bindingGroup": "...",
///                         "devices": [ { "devicePath": "&lt;Keyboard&gt;", "isOptional": false } ] } ] }
/// </code>
/// A composite binding has path "1DAxis" and is followed by its parts named "negative" and "positive".
/// Any fault (bad JSON, a missing field, an unknown control path or action) throws <see cref="ContentException"/>.
/// </summary>
internal static class InputActionParser
{
    // Descriptions live in code, not in a file: the fault names the description instead.
    private const string Source = "input actions";

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fault(...)" and the
    /// compiler knows the path ends there, even inside the switch expression in Bool.
    /// </summary>
    private static ContentException Fault(string problem) => new(Source, null, null, problem);

    public static InputActionAsset Parse(InputSystem system, string json)
    {
        using (var doc = ContentJson.Document(Source, json))
        {
            var root = doc.RootElement;
            // Must come before any field is read: TryGetProperty on something other than an object
            // throws InvalidOperationException, not the ContentException callers expect.
            Expect(root, JsonValueKind.Object, "the description");
            string name = String(root, "name", "the description");
            string where = $"Input actions \"{name}\"";
            AllowOnly(root, where, "name", "maps", "controlSchemes");

            var maps = new List<InputActionMap>();
            foreach (var m in Array(root, "maps", where))
            {
                var map = ParseMap(m, where);
                // Names are compared without case because FindActionMap does so and returns the
                // first match; with "Player" and "player" the second could not be found by name.
                foreach (var other in maps)
                    if (string.Equals(other.name, map.name, StringComparison.OrdinalIgnoreCase))
                        throw Fault($"{where}: two maps named \"{map.name}\".");
                maps.Add(map);
            }

            var schemes = new List<InputControlScheme>();
            // Schemes may be left out, while "maps" may be empty but must be there.
            if (root.TryGetProperty("controlSchemes", out _))
                foreach (var s in Array(root, "controlSchemes", where))
                    schemes.Add(ParseScheme(s, where));

            // The constructor links the maps to the asset and works out the live sources, so the
            // maps must be complete by now. Only strings and values taken from the document are
            // kept, so disposing it afterwards is harmless.
            return new InputActionAsset(system, name, maps, schemes);
        }
    }

    /// <summary>
    /// Reads all actions before any binding, because bindings refer to actions by name wherever
    /// "actions" stands in the JSON.
    /// </summary>
    private static InputActionMap ParseMap(JsonElement m, string where)
    {
        Expect(m, JsonValueKind.Object, where + ": a map");
        string mapName = String(m, "name", where + ": a map");
        where = $"{where}, map \"{mapName}\"";
        AllowOnly(m, where, "name", "id", "actions", "bindings");

        var actions = new List<InputAction>();
        foreach (var a in Array(m, "actions", where))
        {
            Expect(a, JsonValueKind.Object, where + ": an action");
            string actionName = String(a, "name", where + ": an action");
            string typeText = String(a, "type", $"{where}, action \"{actionName}\"");
            AllowOnly(a, $"{where}, action \"{actionName}\"", "name", "type", "id", "expectedControlType", "processors", "interactions", "initialStateCheck");
            // TryParse also accepts numeric text, even for a number no member has; IsDefined turns
            // those away.
            if (!Enum.TryParse(typeText, ignoreCase: true, out InputActionType type) || !Enum.IsDefined(type))
                throw Fault($"{where}, action \"{actionName}\": type \"{typeText}\" is neither Value nor Button.");
            string expected = a.TryGetProperty("expectedControlType", out _) ? String(a, "expectedControlType", where) : "";
            NoneOf(a, "processors", $"{where}, action \"{actionName}\"");
            NoneOf(a, "interactions", $"{where}, action \"{actionName}\"");
            foreach (var other in actions)
                if (string.Equals(other.name, actionName, StringComparison.OrdinalIgnoreCase))
                    throw Fault($"{where}: two actions named \"{actionName}\".");
            actions.Add(new InputAction(actionName, type, expected));
        }

        var bindings = new List<InputBinding>();
        // Each action gets an entry up front, so one without bindings ends with empty lists. The
        // two lists differ in length: a composite with two parts adds three bindings but one
        // source.
        var perAction = new Dictionary<InputAction, (List<InputBinding> bindings, List<InputAction.Source> sources)>();
        foreach (var a in actions) perAction[a] = (new(), new());
        // The action whose composite is still taking parts, or null when a part would be out of
        // place.
        InputAction? openComposite = null;
        // Position in the whole map's binding list, not the action's own, since the asset looks
        // sources up in the map's bindings. For a composite, its two parts and a plain binding,
        // the sources get BindingIndex 0 and 3, and the composite's parts are found at 1 and 2.
        int index = 0;
        foreach (var b in Array(m, "bindings", where))
        {
            string at = $"{where}, binding {index + 1}";
            Expect(b, JsonValueKind.Object, at);
            AllowOnly(b, at, "name", "id", "path", "groups", "action", "isComposite", "isPartOfComposite", "processors", "interactions");
            var binding = new InputBinding
            {
                name = b.TryGetProperty("name", out _) ? String(b, "name", at) : "",
                path = String(b, "path", at),
                groups = b.TryGetProperty("groups", out _) ? String(b, "groups", at) : "",
                action = String(b, "action", at),
                isComposite = Bool(b, "isComposite", at),
                isPartOfComposite = Bool(b, "isPartOfComposite", at),
            };
            NoneOf(b, "processors", at);
            NoneOf(b, "interactions", at);
            if (binding.isComposite && binding.isPartOfComposite)
                throw Fault($"{at}: a binding cannot be both a composite and a part of one.");

            InputAction action = null!;
            foreach (var a in actions)
                if (string.Equals(a.name, binding.action, StringComparison.OrdinalIgnoreCase)) action = a;
            if (action is null)
                throw Fault($"{at}: no action \"{binding.action}\" in this map.");

            if (binding.isComposite)
            {
                if (!string.Equals(binding.path, "1DAxis", StringComparison.OrdinalIgnoreCase))
                    throw Fault($"{at}: composite \"{binding.path}\" is not supported (only 1DAxis).");
                openComposite = action;
                // Control -1 marks a composite. Its part arrays start empty; the asset's
                // FilterParts fills them from the part bindings that directly follow BindingIndex.
                perAction[action].sources.Add(new InputAction.Source
                {
                    BindingIndex = index, Control = -1, Negatives = System.Array.Empty<int>(), Positives = System.Array.Empty<int>(),
                });
            }
            else
            {
                int control = InputControls.Find(binding.path);
                // A negative control must not get through, as it would make a plain binding's
                // source look like a composite.
                if (control < 0) throw Fault($"{at}: unknown control path \"{binding.path}\".");
                if (binding.isPartOfComposite)
                {
                    if (openComposite is null)
                        throw Fault($"{at}: a composite part with no composite before it.");
                    // FilterParts collects parts by position without looking at their action, so a
                    // part naming another action would drive the composite's action instead.
                    if (openComposite != action)
                        throw Fault($"{at}: part of a composite of \"{openComposite.name}\" names action \"{binding.action}\".");
                    // Exact case is required here. FilterParts counts every part not named
                    // "negative" as positive, so a misspelt name would silently push the wrong
                    // way.
                    if (binding.name is not ("negative" or "positive"))
                        throw Fault($"{at}: a 1DAxis part is \"negative\" or \"positive\", not \"{binding.name}\".");
                }
                else
                {
                    // A plain binding closes the composite, matching FilterParts, which stops at
                    // the first binding that is not a part.
                    openComposite = null;
                    perAction[action].sources.Add(new InputAction.Source
                    {
                        BindingIndex = index, Control = control, Negatives = System.Array.Empty<int>(), Positives = System.Array.Empty<int>(),
                    });
                }
            }
            // Parts are listed here too, though they have no source of their own. Adding to this
            // list and raising index must stay together, or BindingIndex points at the wrong
            // binding.
            bindings.Add(binding);
            perAction[action].bindings.Add(binding);
            index++;
        }

        foreach (var a in actions)
        {
            a.bindings = perAction[a].bindings;
            // StoredSources is the unfiltered template the asset clones whenever its filters
            // change; Sources gets its own array so that replacing elements there leaves the
            // template alone.
            a.StoredSources = perAction[a].sources.ToArray();
            a.Sources = (InputAction.Source[])a.StoredSources.Clone();
        }
        return new InputActionMap(mapName, actions, bindings);
    }

    private static InputControlScheme ParseScheme(JsonElement s, string where)
    {
        Expect(s, JsonValueKind.Object, where + ": a control scheme");
        string name = String(s, "name", where + ": a control scheme");
        string at = $"{where}, control scheme \"{name}\"";
        AllowOnly(s, at, "name", "bindingGroup", "devices");
        string group = String(s, "bindingGroup", at);
        var devices = new List<InputDeviceRequirement>();
        foreach (var d in Array(s, "devices", at))
        {
            Expect(d, JsonValueKind.Object, at + ": a device");
            AllowOnly(d, at + ": a device", "devicePath", "isOptional", "isOR");
            string path = String(d, "devicePath", at);
            // Only checks that the device is known; the requirement keeps the path text.
            if (InputControls.ParseDevice(path) is null)
                throw Fault($"{at}: unknown device \"{path}\".");
            devices.Add(new InputDeviceRequirement(path, Bool(d, "isOptional", at)));
        }
        return new InputControlScheme(name, group, devices);
    }

    // A misspelt field would otherwise be passed over in silence. The stored descriptions' own bookkeeping ("id",
    // "initialStateCheck") is accepted and not used.
    private static void AllowOnly(JsonElement e, string where, params string[] known)
    {
        // Field names match by exact case, so "Name" is refused. The element must already be known
        // to be an object, or enumerating it throws.
        foreach (var p in e.EnumerateObject())
            if (System.Array.IndexOf(known, p.Name) < 0) throw Fault($"{where}: unknown field \"{p.Name}\".");
    }

    private static void Expect(JsonElement e, JsonValueKind kind, string what)
    {
        if (e.ValueKind != kind) throw Fault($"{what} must be a JSON {kind.ToString().ToLowerInvariant()}.");
    }

    private static string String(JsonElement e, string field, string where)
    {
        // An empty string passes, but JSON null is refused as not a string, which is why GetString
        // cannot return null below.
        if (!e.TryGetProperty(field, out var v)) throw Fault($"{where}: missing \"{field}\".");
        if (v.ValueKind != JsonValueKind.String) throw Fault($"{where}: \"{field}\" must be a string.");
        return v.GetString()!;
    }

    private static bool Bool(JsonElement e, string field, string where)
    {
        // A missing field means false; one that is present must be a real JSON boolean, so "true"
        // in quotes or null is a fault.
        if (!e.TryGetProperty(field, out var v)) return false;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fault($"{where}: \"{field}\" must be true or false."),
        };
    }

    /// <summary>
    /// Within this class the names Array and String mean these methods, hence System.Array written
    /// out elsewhere.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement e, string field, string where)
    {
        if (!e.TryGetProperty(field, out var v)) throw Fault($"{where}: missing \"{field}\".");
        if (v.ValueKind != JsonValueKind.Array) throw Fault($"{where}: \"{field}\" must be a list.");
        return v.EnumerateArray();
    }

    // Processors and interactions are not part of this facility; refuse them rather than ignore them.
    private static void NoneOf(JsonElement e, string field, string where)
    {
        // A missing field or an empty string passes; anything else, even null or an empty list, is
        // refused. The kind is tested first because GetString throws on numbers, lists and
        // objects.
        if (e.TryGetProperty(field, out var v) && !(v.ValueKind == JsonValueKind.String && v.GetString() == ""))
            throw Fault($"{where}: \"{field}\" are not supported.");
    }
}
