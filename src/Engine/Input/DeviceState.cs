/*
 * Keeps a device's control values in two flat arrays, indexed by the slots of its InputLayout, and
 * answers reads from either frame. ReadFloat, ReadVector and Magnitude work out lengths, single
 * axes and directions from those slots on demand, and the stick dead zone is applied there too, so
 * the arrays hold values from before it. Swap exchanges the frames. The static helpers compare
 * layout names with device kinds and pad families, and need no device.
 */
namespace Lorestone.Engine.Input;

/// <summary>A registered device with this frame's and last frame's slot values.</summary>
internal sealed class DeviceState
{
    /// <summary>
    /// Stick lengths below the minimum read as rest, and those from the maximum up read as fully
    /// pushed.
    /// </summary>
    internal const float StickDeadMin = 0.125f;
    internal const float StickDeadMax = 0.925f;

    public DeviceState(IInputDevice device, int id)
    {
        Device = device;
        Id = id;
        Layout = InputLayout.For(device.Kind);
        Current = new float[Layout.SlotCount];
        Previous = new float[Layout.SlotCount];
        // FromName always returns a family, so null here means the device is not a pad.
        Family = device.Kind == InputDeviceKind.Gamepad ? GamepadFamilies.FromName(device.Name) : null;
        if (device.Kind == InputDeviceKind.Touchscreen)
        {
            // The touch arrays exist only for touchscreens and stay null on other devices; each
            // has room for MaxTouches entries.
            TouchIds = new int[InputLayout.MaxTouches];
            TouchStart = new Vector2[InputLayout.MaxTouches];
            TouchStartTime = new double[InputLayout.MaxTouches];
        }
    }

    public IInputDevice Device { get; }
    public int Id { get; }
    public InputLayout Layout { get; }
    public GamepadFamily? Family { get; }
    public float[] Current { get; private set; }
    public float[] Previous { get; private set; }
    /// <summary>The player used the device this frame (a button pressed, a stick pushed, the mouse moved).</summary>
    public bool UsedThisFrame { get; set; }
    /// <summary>The control whose use was seen first this frame.</summary>
    public InputControl? UsedControl { get; set; }
    public bool Removed { get; set; }

    public int[]? TouchIds { get; }
    public Vector2[]? TouchStart { get; }
    public double[]? TouchStartTime { get; }

    /// <summary>
    /// Exchanges references without copying or clearing. Afterwards Current still holds the older
    /// frame's values, so slots that are not written again show stale input.
    /// </summary>
    public void Swap() => (Current, Previous) = (Previous, Current);

    /// <summary>Whether a layout name in a binding path ("Gamepad", "Pointer", "DualshockGamepad") covers this device.</summary>
    public bool Matches(string layoutName) => Matches(Device.Kind, Family, layoutName);

    /// <summary>
    /// Pads take the default arm: each answers to "Gamepad", and to the specific names only when
    /// its family fits. A mouse and a touchscreen both answer to "Pointer".
    /// </summary>
    internal static bool Matches(InputDeviceKind kind, GamepadFamily? family, string layoutName)
    {
        var cmp = StringComparison.OrdinalIgnoreCase;
        return kind switch
        {
            InputDeviceKind.Keyboard => layoutName.Equals("Keyboard", cmp),
            InputDeviceKind.Mouse => layoutName.Equals("Mouse", cmp) || layoutName.Equals("Pointer", cmp),
            InputDeviceKind.Touchscreen => layoutName.Equals("Touchscreen", cmp) || layoutName.Equals("Pointer", cmp),
            _ => layoutName.Equals("Gamepad", cmp)
                 || (family == GamepadFamily.Dualshock && (layoutName.Equals("DualshockGamepad", cmp) || layoutName.Equals("DualShockGamepad", cmp)))
                 || (family == GamepadFamily.XInput && (layoutName.Equals("XInputGamepad", cmp) || layoutName.Equals("XInputController", cmp))),
        };
    }

    /// <summary>The pad family a layout name singles out ("DualshockGamepad"), or null when it names none or both.</summary>
    internal static GamepadFamily? FamilyOfLayout(string layoutName)
    {
        // Tries the name on both families. "Gamepad" fits both and "Keyboard" neither, so the two
        // results are equal and give null; "DualshockGamepad" fits just one.
        bool ds = Matches(InputDeviceKind.Gamepad, GamepadFamily.Dualshock, layoutName);
        bool xi = Matches(InputDeviceKind.Gamepad, GamepadFamily.XInput, layoutName);
        return ds == xi ? null : ds ? GamepadFamily.Dualshock : GamepadFamily.XInput;
    }

    /// <summary>Layout names a binding or requirement may write.</summary>
    internal static bool IsKnownLayout(string layoutName)
    {
        foreach (var n in s_layoutNames)
            if (n.Equals(layoutName, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// LayoutsFor treats a name in this list without a branch of its own as a pad, so a new name
    /// for another kind of device needs a branch there as well.
    /// </summary>
    private static readonly string[] s_layoutNames =
        ["Keyboard", "Mouse", "Pointer", "Touchscreen", "Gamepad", "DualshockGamepad", "XInputGamepad", "XInputController"];

    /// <summary>The layouts a layout name can stand for (Pointer: mouse and touchscreen).</summary>
    internal static void LayoutsFor(string layoutName, List<InputLayout> results)
    {
        // Adds to the list without clearing it; an unknown name adds nothing.
        var cmp = StringComparison.OrdinalIgnoreCase;
        if (layoutName.Equals("Keyboard", cmp)) results.Add(InputLayout.Keyboard);
        else if (layoutName.Equals("Mouse", cmp)) results.Add(InputLayout.Mouse);
        else if (layoutName.Equals("Touchscreen", cmp)) results.Add(InputLayout.Touchscreen);
        else if (layoutName.Equals("Pointer", cmp)) { results.Add(InputLayout.Mouse); results.Add(InputLayout.Touchscreen); }
        else if (IsKnownLayout(layoutName)) results.Add(InputLayout.Gamepad);
    }

    public float ReadFloat(InputControl c, bool previous = false)
    {
        var s = previous ? Previous : Current;
        switch (c.Read)
        {
            case InputControlRead.Direct:
                // A vector is reduced to its length, which for a stick is measured after the dead
                // zone.
                return c.IsVector ? ReadVector(c, previous).Length() : s[c.Slot];
            case InputControlRead.AnyOf:
                // Takes the largest of ReadSpan neighbouring slots. Starting at 0 means negative
                // values never win and an empty span reads 0.
                float max = 0f;
                for (int i = 0; i < c.ReadSpan; i++) max = MathF.Max(max, s[c.Slot + i]);
                return max;
            default:
                // The remaining kinds read one axis of the parent, so Parent must be set. ReadSpan
                // is no count here but picks the axis: 0 for x, anything else for y. A stick
                // parent has its dead zone applied before the split.
                var v = ReadVector(c.Parent!, previous);
                float comp = c.ReadSpan == 0 ? v.X : v.Y;
                // With an axis value of -0.6, Negative gives 0.6, Positive gives 0 and the plain
                // axis keeps -0.6.
                return c.Read switch
                {
                    InputControlRead.Positive => MathF.Max(comp, 0f),
                    InputControlRead.Negative => MathF.Max(-comp, 0f),
                    _ => comp,
                };
        }
    }

    public Vector2 ReadVector(InputControl c, bool previous = false)
    {
        // Single values come back in X with Y at 0. This and ReadFloat call each other, which ends
        // because a derived control moves on to its parent.
        if (!c.IsVector || c.Read != InputControlRead.Direct) return new Vector2(ReadFloat(c, previous), 0f);
        var s = previous ? Previous : Current;
        var v = new Vector2(s[c.Slot], s[c.Slot + 1]);
        return c.Kind == InputControlKind.Stick ? DeadZone(v) : v;
    }

    /// <summary>How far a control is pushed: the value of a button or axis, the length of a vector.</summary>
    public float Magnitude(InputControl c, bool previous = false) =>
        c.IsVector && c.Read == InputControlRead.Direct ? ReadVector(c, previous).Length() : MathF.Abs(ReadFloat(c, previous));

    /// <summary>
    /// Works on the length, not on each axis, so a diagonal push keeps its direction.
    /// </summary>
    internal static Vector2 DeadZone(Vector2 v)
    {
        float len = v.Length();
        if (len < StickDeadMin) return Vector2.Zero;
        // Stretches the live range to 0..1 so output rises from zero at the edge instead of
        // jumping: length 0.525 gives 0.4 / 0.8 = 0.5, and length 1 is capped at 1.
        float scaled = MathF.Min((len - StickDeadMin) / (StickDeadMax - StickDeadMin), 1f);
        // Dividing by the length is possible because the early return has already taken out zero.
        return v * (scaled / len);
    }

    public override string ToString() => $"{Device.Name} #{Id}";
}
