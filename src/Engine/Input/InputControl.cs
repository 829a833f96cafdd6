namespace Lorestone.Engine.Input;

/// <summary>One named control of a device layout ("space", "leftStick", "leftStick/up", "touch3/press").</summary>
public sealed class InputControl
{
    internal InputControl(InputLayout layout, string path, InputControlKind kind, int slot, InputControlRead read, int readSpan, float useThreshold, string displayName)
    {
        Layout = layout;
        Path = path;
        Kind = kind;
        Slot = slot;
        Read = read;
        ReadSpan = readSpan;
        UseThreshold = useThreshold;
        DisplayName = displayName;
    }

    /// <summary>The layout the control belongs to.</summary>
    public InputLayout Layout { get; }

    /// <summary>Path inside the device, for example "leftStick/up".</summary>
    public string Path { get; }

    /// <summary>What the control reports.</summary>
    public InputControlKind Kind { get; }

    /// <summary>The device-neutral name shown to players ("Space", "Left Stick").</summary>
    public string DisplayName { get; }

    /// <summary>A 2D control (stick, d-pad, position).</summary>
    public bool IsVector => Kind is InputControlKind.Stick or InputControlKind.Vector2;

    internal int Slot { get; }
    internal InputControlRead Read { get; }
    /// <summary>For <see cref="InputControlRead.AnyOf"/> the number of slots; for a part of a vector, the component (0 x, 1 y).</summary>
    internal int ReadSpan { get; }
    /// <summary>Actuation at which using the control counts as using its device; 0 when it never does (positions).</summary>
    internal float UseThreshold { get; }
    /// <summary>The vector control this one is a part of, or null.</summary>
    internal InputControl? Parent { get; set; }

    public override string ToString() => $"<{Layout.Name}>/{Path}";
}
