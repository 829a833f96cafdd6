namespace Lorestone.Engine.Input;

/// <summary>
/// A parsed binding path: "&lt;Layout&gt;/control", where the layout is a device kind (Keyboard, Mouse,
/// Pointer, Touchscreen, Gamepad, DualshockGamepad, XInputGamepad, case-insensitive) and the control
/// may hold '*' wildcards ("&lt;Touchscreen&gt;/touch*/press").
/// </summary>
public readonly struct InputPath
{
    private InputPath(string text, string layout, string control)
    {
        Text = text;
        Layout = layout;
        Control = control;
    }

    /// <summary>The path as written.</summary>
    public string Text { get; }

    /// <summary>The layout name between the angle brackets.</summary>
    public string Layout { get; }

    /// <summary>The control pattern after the slash (empty for a bare device path such as a scheme requirement).</summary>
    public string Control { get; }

    /// <summary>Parses a path and checks that its layout exists and that its control matches at least one control.</summary>
    public static bool TryParse(string? text, out InputPath path, out string error, bool allowBareDevice = false)
    {
        path = default;
        text = text?.Trim() ?? "";
        if (text.Length < 3 || text[0] != '<')
        {
            error = $"'{text}' is not a binding path (write it as <Device>/control)";
            return false;
        }
        int close = text.IndexOf('>');
        if (close < 2)
        {
            error = $"'{text}' has no closing '>' after the device name";
            return false;
        }
        string layout = text[1..close];
        if (!DeviceState.IsKnownLayout(layout))
        {
            error = $"'{text}' names an unknown device '{layout}' (known: Keyboard, Mouse, Pointer, Touchscreen, Gamepad, DualshockGamepad, XInputGamepad)";
            return false;
        }
        string control = close + 1 < text.Length && text[close + 1] == '/' ? text[(close + 2)..] : text[(close + 1)..];
        if (control.Length == 0)
        {
            if (!allowBareDevice)
            {
                error = $"'{text}' names a device but no control";
                return false;
            }
            path = new InputPath(text, layout, "");
            error = "";
            return true;
        }
        var layouts = new List<InputLayout>(2);
        DeviceState.LayoutsFor(layout, layouts);
        var found = new List<InputControl>();
        foreach (var l in layouts) l.Match(control, found);
        if (found.Count == 0)
        {
            error = $"'{text}': <{layout}> has no control '{control}'";
            return false;
        }
        path = new InputPath(text, layout, control);
        error = "";
        return true;
    }

    /// <summary>Parses a path a program wrote; a bad path is an error of the program.</summary>
    public static InputPath Parse(string text) =>
        TryParse(text, out var p, out string error) ? p : throw new ArgumentException(error, nameof(text));

    public override string ToString() => Text;
}
