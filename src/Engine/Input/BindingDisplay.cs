/*
 * Turns an action's bindings into hint text by walking its flat binding list, where the parts of a
 * composite come directly after it. ForAction joins the bindings of one group and ForBinding
 * renders a single index; both resolve the scheme in SchemeFor, build the text in Render and let
 * Prefix add the hold word. Render passes each path through ControlName and then InLanguage, which
 * lets a hook replace the name. No text is kept between calls, so it follows the current mask, pad
 * and hook.
 */
namespace Lorestone.Engine.Input;

/// <summary>
/// Renders bindings for on-screen hints: key names for the keyboard, the pad family's button names
/// for pads ("Cross" under "Dualshock", "A" under "XInput"), parts of a composite joined by '/',
/// several bindings of a scheme joined by " | ", and "Hold " before a hold action's controls.
/// </summary>
internal static class BindingDisplay
{
    public static string ForAction(InputAction action, string? schemeName)
    {
        var scheme = SchemeFor(action, schemeName, out string? group);
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < action.Bindings.Count; i++)
        {
            var b = action.Bindings[i];
            // Parts are passed over because Render reads them with their composite; otherwise
            // "W/A/S/D" would be followed by each key again.
            if (b.IsPartOfComposite || !b.InGroup(group)) continue;
            string text = Render(action, i, scheme);
            if (text.Length == 0) continue;
            if (sb.Length > 0) sb.Append(" | ");
            sb.Append(text);
        }
        return Prefix(action, sb.ToString());
    }

    public static string ForBinding(InputAction action, int index, string? schemeName)
    {
        // As an unsigned number -1 becomes huge, so one comparison rejects both negative and too
        // large indices.
        if ((uint)index >= (uint)action.Bindings.Count) return "";
        var scheme = SchemeFor(action, schemeName, out _);
        return Prefix(action, Render(action, index, scheme));
    }

    private static string Prefix(InputAction action, string text) =>
        text.Length > 0 && action.Interaction.Kind == InputInteractionKind.Hold ? InLanguage("Hold") + " " + text : text;

    private static string InLanguage(string name) =>
        name.Length > 0 && InputSystem.Current?.ControlNameText is { } text ? text(name) : name;

    /// <summary>
    /// An explicit name takes precedence over the asset's mask. A name that matches no scheme still
    /// becomes the group, so filtering by it goes on without a scheme.
    /// </summary>
    private static InputControlScheme? SchemeFor(InputAction action, string? schemeName, out string? group)
    {
        var asset = action.Map?.Asset;
        InputControlScheme? scheme = null;
        if (schemeName is not null) scheme = asset?.FindControlScheme(schemeName);
        else if (asset?.BindingGroupMask is { } mask) scheme = asset.FindControlScheme(mask);
        group = scheme?.BindingGroup ?? schemeName;
        return scheme;
    }

    private static string Render(InputAction action, int index, InputControlScheme? scheme)
    {
        var b = action.Bindings[index];
        if (!b.IsComposite) return InLanguage(ControlName(b.ParsedPath, scheme));
        var parts = new List<(string Part, string Text)>();
        // Stops at the first binding that is not a part, so a part placed elsewhere in the list is
        // not shown.
        for (int i = index + 1; i < action.Bindings.Count && action.Bindings[i].IsPartOfComposite; i++)
            parts.Add((action.Bindings[i].PartName!, InLanguage(ControlName(action.Bindings[i].ParsedPath, scheme))));
        // Read order of the usual hint: up, left, down, right ("W/A/S/D").
        string[] order = b.Composite == InputCompositeKind.Vector2D ? ["up", "left", "down", "right"] : ["negative", "positive"];
        var texts = new List<string>();
        // Parts bound as up, down, left, right still read "W/A/S/D". Two "up" parts stand side by
        // side, and a part name missing from the order is dropped.
        foreach (string o in order)
            foreach (var p in parts)
                if (p.Part == o) texts.Add(p.Text);
        return string.Join("/", texts);
    }

    /// <summary>The player-facing name of the control a path names.</summary>
    public static string ControlName(InputPath path, InputControlScheme? scheme)
    {
        if (path.Text is null || path.Control.Length == 0) return "";
        string layout = path.Layout;
        string control = path.Control;
        var cmp = StringComparison.OrdinalIgnoreCase;
        if (layout.Equals("Keyboard", cmp))
            return InputLayout.Keyboard.Find(control)?.DisplayName ?? (control.Contains('*') ? "Any Key" : control);
        if (layout.Equals("Mouse", cmp))
            return InputLayout.Mouse.Find(control)?.DisplayName ?? control;
        if (layout.Equals("Touchscreen", cmp))
            return control.EndsWith("press", cmp) || control.EndsWith("tap", cmp) ? "Tap" : "Touch";
        if (layout.Equals("Pointer", cmp))
            return control.Equals("press", cmp) ? "Click" : BindingNames.SplitWords(control);
        // A layout that singles out a family wins, then the scheme's family, then that of the
        // current pad. Plain "Gamepad" therefore follows the later two, and a null result gives
        // neutral names.
        var family = DeviceState.FamilyOfLayout(layout) ?? scheme?.GamepadFamily ?? InputSystem.Current?.FamilyOf(InputSystem.Current.Gamepad);
        return BindingNames.PadName(control, family);
    }
}
