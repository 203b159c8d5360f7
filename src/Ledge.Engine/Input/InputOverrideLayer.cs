/*
 * Rewrites the sources of one action so that a player's override takes the place of its stored
 * keys or buttons. Apply looks up the action's path and its two axis sides, filters out what each
 * override replaces, then appends sources built from the override's own controls. Keys and buttons
 * are replaced independently, and stick halves stay.
 */
namespace Ledge.Engine;

/// <summary>How an override replaces an action's live sources: keyboard keys and pad buttons go, the override's come.</summary>
internal static class InputOverrideLayer
{
    public static InputAction.Source[] Apply(InputAction action, InputAction.Source[] sources, InputOverrides overrides, InputActionAsset asset)
    {
        if (overrides.Count == 0) return sources;
        string path = action.actionMap.name + "/" + action.name;
        bool whole = overrides.TryGet(path, out var o);
        bool neg = overrides.TryGet(path + "/negative", out var on);
        bool pos = overrides.TryGet(path + "/positive", out var op);
        // The caller gets its own array back, not a copy, when nothing overrides this action.
        if (!whole && !neg && !pos) return sources;

        var list = new List<InputAction.Source>(sources.Length + 3);
        foreach (var s in sources)
        {
            var kept = s;
            if (s.Control >= 0)
            {
                // A whole-action override drops only single-control sources; composites change
                // through the side overrides below.
                if (whole && Replaced(s.Control, o)) continue;
            }
            else
            {
                if (neg) kept.Negatives = Filter(s.Negatives, on);
                if (pos) kept.Positives = Filter(s.Positives, op);
            }
            list.Add(kept);
        }
        if (whole)
            foreach (int c in Controls(o))
                list.Add(new InputAction.Source { BindingIndex = -1, Control = c, Negatives = [], Positives = [], Active = asset.PassesDevice(c) });
        if (neg || pos)
        {
            // A side without an override adds nothing here, since its stored controls remain in
            // the kept sources.
            var negatives = neg ? Controls(on) : [];
            var positives = pos ? Controls(op) : [];
            list.Add(new InputAction.Source
            {
                BindingIndex = -1, Control = -1,
                Negatives = Array.FindAll(negatives, asset.PassesDevice), Positives = Array.FindAll(positives, asset.PassesDevice), Active = true,
            });
        }
        return list.ToArray();
    }

    /// <summary>
    /// An override of South alone drops every pad button, d-pad included, but leaves the keys.
    /// </summary>
    private static bool Replaced(int control, in InputOverride o) =>
        (o.HasKeys && InputControls.IsKey(control, out _)) || (o.Button is not null && InputControls.IsButton(control));

    private static int[] Filter(int[] controls, InputOverride o)
    {
        var kept = new List<int>(controls.Length);
        foreach (int c in controls) if (!Replaced(c, o)) kept.Add(c);
        return kept.ToArray();
    }

    private static int[] Controls(in InputOverride o)
    {
        var list = new List<int>(3);
        if (o.Key1 != Key.None) list.Add(InputControls.OfKey(o.Key1));
        // The same key given twice yields one control.
        if (o.Key2 != Key.None && o.Key2 != o.Key1) list.Add(InputControls.OfKey(o.Key2));
        if (o.Button is { } b) list.Add(InputControls.OfButton(b));
        return list.ToArray();
    }
}
