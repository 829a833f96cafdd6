namespace Lorestone.Engine.Input;

/// <summary>
/// The controls of one kind of device and where each reads its value from the device's value slots.
/// Devices of a kind share one layout; a device only fills the slots.
/// </summary>
public sealed class InputLayout
{
    /// <summary>Touches a touchscreen reports at once.</summary>
    public const int MaxTouches = 10;

    // Declared first: the layouts below are built from it during static initialisation.
    /// <summary>Gamepad button paths in slot order.</summary>
    internal static readonly string[] GamepadButtons =
    [
        "buttonSouth", "buttonEast", "buttonWest", "buttonNorth", "leftShoulder", "rightShoulder",
        "leftTrigger", "rightTrigger", "select", "start", "leftStickPress", "rightStickPress",
    ];

    private readonly List<InputControl> _controls = new();
    private readonly List<InputControl> _useControls = new();
    private readonly Dictionary<string, InputControl> _byPath = new(StringComparer.OrdinalIgnoreCase);

    private InputLayout(string name, InputDeviceKind kind)
    {
        Name = name;
        Kind = kind;
    }

    /// <summary>The layout's name as binding paths write it ("Keyboard", "Gamepad").</summary>
    public string Name { get; }

    /// <summary>The device kind it describes.</summary>
    public InputDeviceKind Kind { get; }

    /// <summary>Value slots a device of this layout fills each frame.</summary>
    public int SlotCount { get; private set; }

    /// <summary>Every control, in layout order.</summary>
    public IReadOnlyList<InputControl> Controls => _controls;

    /// <summary>Controls whose actuation counts as the player using the device.</summary>
    internal IReadOnlyList<InputControl> UseControls => _useControls;

    /// <summary>The control at a path inside the device (case-insensitive), or null.</summary>
    public InputControl? Find(string path) => _byPath.TryGetValue(path, out var c) ? c : null;

    /// <summary>Adds the controls whose path matches a pattern, where '*' stands for any run of characters.</summary>
    public void Match(string pattern, List<InputControl> results)
    {
        if (pattern.IndexOf('*') < 0)
        {
            if (Find(pattern) is { } c) results.Add(c);
            return;
        }
        foreach (var c in _controls)
            if (Glob(pattern, c.Path)) results.Add(c);
    }

    /// <summary>The layout for a device kind.</summary>
    public static InputLayout For(InputDeviceKind kind) => kind switch
    {
        InputDeviceKind.Keyboard => Keyboard,
        InputDeviceKind.Mouse => Mouse,
        InputDeviceKind.Gamepad => Gamepad,
        _ => Touchscreen,
    };

    /// <summary>One slot per <see cref="Key"/>, plus "anyKey".</summary>
    public static InputLayout Keyboard { get; } = BuildKeyboard();

    /// <summary>position, delta, scroll, leftButton, rightButton, middleButton and "press" (the left button).</summary>
    public static InputLayout Mouse { get; } = BuildMouse();

    /// <summary>The four face buttons by compass point, shoulders, triggers, select, start, stick presses, d-pad and two sticks.</summary>
    public static InputLayout Gamepad { get; } = BuildGamepad();

    /// <summary>touch0 to touch9 (press, position, delta), primaryTouch, and press/position/delta of the primary touch.</summary>
    public static InputLayout Touchscreen { get; } = BuildTouchscreen();

    /// <summary>The keyboard control of a key.</summary>
    public static InputControl KeyControl(Key key) => Keyboard._controls[(int)key];

    /// <summary>The control path of a key ("space", "leftShift", "1").</summary>
    public static string KeyPath(Key key)
    {
        string n = key.ToString();
        if (n.StartsWith("Digit", StringComparison.Ordinal)) return n[5..];
        return char.ToLowerInvariant(n[0]) + n[1..];
    }

    internal static bool Glob(string pattern, string text)
    {
        int p = 0, t = 0, star = -1, mark = 0;
        while (t < text.Length)
        {
            if (p < pattern.Length && pattern[p] != '*' && char.ToLowerInvariant(pattern[p]) == char.ToLowerInvariant(text[t])) { p++; t++; }
            else if (p < pattern.Length && pattern[p] == '*') { star = p++; mark = t; }
            else if (star >= 0) { p = star + 1; t = ++mark; }
            else return false;
        }
        while (p < pattern.Length && pattern[p] == '*') p++;
        return p == pattern.Length;
    }

    private InputControl Add(string path, InputControlKind kind, int slot, float useThreshold, string display,
        InputControlRead read = InputControlRead.Direct, int span = 0)
    {
        var c = new InputControl(this, path, kind, slot, read, span, useThreshold, display);
        _controls.Add(c);
        _byPath[path] = c;
        if (useThreshold > 0f) _useControls.Add(c);
        return c;
    }

    private int Slots(int n)
    {
        int first = SlotCount;
        SlotCount += n;
        return first;
    }

    private void Button(string path, string display, float use = 0.5f) => Add(path, InputControlKind.Button, Slots(1), use, display);

    private InputControl Vector(string path, InputControlKind kind, string display, float use, bool directions, int? slot = null)
    {
        var v = Add(path, kind, slot ?? Slots(2), use, display);
        Part(v, "x", InputControlKind.Axis, InputControlRead.Component, 0, display + " X");
        Part(v, "y", InputControlKind.Axis, InputControlRead.Component, 1, display + " Y");
        if (directions)
        {
            Part(v, "up", InputControlKind.Button, InputControlRead.Positive, 1, display + " Up");
            Part(v, "down", InputControlKind.Button, InputControlRead.Negative, 1, display + " Down");
            Part(v, "left", InputControlKind.Button, InputControlRead.Negative, 0, display + " Left");
            Part(v, "right", InputControlKind.Button, InputControlRead.Positive, 0, display + " Right");
        }
        return v;
    }

    private void Part(InputControl parent, string name, InputControlKind kind, InputControlRead read, int component, string display) =>
        Add(parent.Path + "/" + name, kind, parent.Slot, 0f, display, read, component).Parent = parent;

    private static InputLayout BuildKeyboard()
    {
        var l = new InputLayout("Keyboard", InputDeviceKind.Keyboard);
        for (var k = (Key)0; k < Key.Count; k++) l.Button(KeyPath(k), BindingNames.KeyName(k));
        l.Add("anyKey", InputControlKind.Button, 0, 0f, "Any Key", InputControlRead.AnyOf, (int)Key.Count);
        return l;
    }

    private static InputLayout BuildMouse()
    {
        var l = new InputLayout("Mouse", InputDeviceKind.Mouse);
        l.Vector("position", InputControlKind.Vector2, "Mouse Position", 0f, false);
        l.Vector("delta", InputControlKind.Vector2, "Mouse Movement", 3f, false);
        l.Vector("scroll", InputControlKind.Vector2, "Scroll Wheel", 0.5f, true);
        l.Button("leftButton", "Left Click");
        l.Button("rightButton", "Right Click");
        l.Button("middleButton", "Middle Click");
        l.Add("press", InputControlKind.Button, l.Find("leftButton")!.Slot, 0f, "Click");
        return l;
    }

    private static InputLayout BuildGamepad()
    {
        var l = new InputLayout("Gamepad", InputDeviceKind.Gamepad);
        foreach (var b in GamepadButtons) l.Button(b, BindingNames.GenericPadName(b));
        l.Vector("dpad", InputControlKind.Vector2, "D-Pad", 0.5f, true);
        l.Vector("leftStick", InputControlKind.Stick, "Left Stick", 0.5f, true);
        l.Vector("rightStick", InputControlKind.Stick, "Right Stick", 0.5f, true);
        return l;
    }

    private static InputLayout BuildTouchscreen()
    {
        var l = new InputLayout("Touchscreen", InputDeviceKind.Touchscreen);
        l.Button("primaryTouch/press", "Tap");
        l.Vector("primaryTouch/position", InputControlKind.Vector2, "Touch Position", 0f, false);
        l.Vector("primaryTouch/delta", InputControlKind.Vector2, "Touch Movement", 0f, false);
        l.Add("press", InputControlKind.Button, 0, 0f, "Tap");
        l.Vector("position", InputControlKind.Vector2, "Touch Position", 0f, false, l.Find("primaryTouch/position")!.Slot);
        l.Vector("delta", InputControlKind.Vector2, "Touch Movement", 0f, false, l.Find("primaryTouch/delta")!.Slot);
        for (int i = 0; i < MaxTouches; i++)
        {
            // the primary touch already counts as use; a second finger does not need to
            l.Button($"touch{i}/press", "Tap", 0f);
            l.Vector($"touch{i}/position", InputControlKind.Vector2, "Touch Position", 0f, false);
            l.Vector($"touch{i}/delta", InputControlKind.Vector2, "Touch Movement", 0f, false);
        }
        return l;
    }

    /// <summary>Slot of a touch's first value (press, then position x, y, then delta x, y).</summary>
    internal static int TouchSlot(int touch) => 5 + 5 * touch;

    public override string ToString() => Name;
}
