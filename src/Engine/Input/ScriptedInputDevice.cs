namespace Lorestone.Engine.Input;

/// <summary>
/// A device driven by code: tests and bots press, hold and release controls and move sticks by
/// control path, exactly as a player would, and the input system reads it like any other device.
/// Mouse movement and scrolling last one poll.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly float[] _slots;
    private readonly InputLayout _layout;
    private readonly int _deltaSlot = -1, _scrollSlot = -1;

    /// <summary>Scratch list for matching a binding's path to this device's controls, reused so scripted input allocates nothing.</summary>
    internal List<InputControl> MatchScratch { get; } = new(4);

    /// <summary>Makes a scripted device of a kind; a pad's name decides its family.</summary>
    public ScriptedInputDevice(InputDeviceKind kind, string? name = null)
    {
        Kind = kind;
        Name = name ?? "Scripted " + kind;
        _layout = InputLayout.For(kind);
        _slots = new float[_layout.SlotCount];
        if (kind == InputDeviceKind.Mouse)
        {
            _deltaSlot = _layout.Find("delta")!.Slot;
            _scrollSlot = _layout.Find("scroll")!.Slot;
        }
    }

    /// <summary>A scripted keyboard.</summary>
    public static ScriptedInputDevice Keyboard() => new(InputDeviceKind.Keyboard, "Scripted Keyboard");
    /// <summary>A scripted mouse.</summary>
    public static ScriptedInputDevice Mouse() => new(InputDeviceKind.Mouse, "Scripted Mouse");
    /// <summary>A scripted pad; the name decides its family ("Wireless Controller" is a Dualshock).</summary>
    public static ScriptedInputDevice Gamepad(string name = "Scripted Xbox Controller") => new(InputDeviceKind.Gamepad, name);
    /// <summary>A scripted touchscreen.</summary>
    public static ScriptedInputDevice Touchscreen() => new(InputDeviceKind.Touchscreen, "Scripted Touchscreen");

    /// <summary>The device name.</summary>
    public string Name { get; }
    /// <summary>The device kind.</summary>
    public InputDeviceKind Kind { get; }

    /// <summary>Whether <see cref="SetMotorSpeeds"/> succeeds (a pad that can rumble).</summary>
    public bool CanRumble { get; set; } = true;

    /// <summary>The rumble motor speeds last set.</summary>
    public (float Low, float High) Motors { get; private set; }

    /// <summary>Hands the scripted values to the input system.</summary>
    public void Read(Span<float> slots)
    {
        _slots.CopyTo(slots);
        if (_deltaSlot >= 0)
        {
            _slots[_deltaSlot] = _slots[_deltaSlot + 1] = 0f;
            _slots[_scrollSlot] = _slots[_scrollSlot + 1] = 0f;
        }
    }

    /// <summary>Records the motor speeds (pads that can rumble).</summary>
    public bool SetMotorSpeeds(float low, float high)
    {
        if (!CanRumble || Kind != InputDeviceKind.Gamepad) return false;
        Motors = (low, high);
        return true;
    }

    /// <summary>Presses a button ("space", "buttonSouth", "leftButton", "leftStick/up").</summary>
    public void Press(string controlPath) => Set(controlPath, 1f);

    /// <summary>Releases a button.</summary>
    public void Release(string controlPath) => Set(controlPath, 0f);

    /// <summary>Presses a key.</summary>
    public void Press(Key key) => Set(InputLayout.KeyPath(key), 1f);
    /// <summary>Releases a key.</summary>
    public void Release(Key key) => Set(InputLayout.KeyPath(key), 0f);

    /// <summary>Sets a button or axis value; a vector control's length is set along x.</summary>
    public void Set(string controlPath, float value)
    {
        var c = Control(controlPath);
        switch (c.Read)
        {
            case InputControlRead.Direct:
                if (c.IsVector) { _slots[c.Slot] = value; _slots[c.Slot + 1] = 0f; }
                else _slots[c.Slot] = value;
                break;
            case InputControlRead.Component: _slots[c.Slot + c.ReadSpan] = value; break;
            case InputControlRead.Positive: _slots[c.Slot + c.ReadSpan] = value; break;
            case InputControlRead.Negative: _slots[c.Slot + c.ReadSpan] = -value; break;
            default: throw new ArgumentException($"'{controlPath}' cannot be set directly", nameof(controlPath));
        }
    }

    /// <summary>Sets a stick, d-pad or position.</summary>
    public void SetVector(string controlPath, Vector2 value)
    {
        var c = Control(controlPath);
        if (!c.IsVector || c.Read != InputControlRead.Direct) throw new ArgumentException($"'{controlPath}' is not a 2D control", nameof(controlPath));
        _slots[c.Slot] = value.X;
        _slots[c.Slot + 1] = value.Y;
    }

    /// <summary>Moves the mouse to a position (pixels from the bottom-left); the movement shows for one poll.</summary>
    public void MoveMouse(Vector2 position)
    {
        var pos = Control("position");
        var old = new Vector2(_slots[pos.Slot], _slots[pos.Slot + 1]);
        SetVector("position", position);
        SetVector("delta", position - old);
    }

    /// <summary>Puts a finger down (or moves it, when down already) at a position.</summary>
    public void Touch(int finger, Vector2 position)
    {
        if ((uint)finger >= InputLayout.MaxTouches) throw new ArgumentOutOfRangeException(nameof(finger));
        int s = InputLayout.TouchSlot(finger);
        _slots[s] = 1f;
        _slots[s + 1] = position.X;
        _slots[s + 2] = position.Y;
    }

    /// <summary>Lifts a finger where it is.</summary>
    public void Lift(int finger)
    {
        if ((uint)finger >= InputLayout.MaxTouches) throw new ArgumentOutOfRangeException(nameof(finger));
        _slots[InputLayout.TouchSlot(finger)] = 0f;
    }

    /// <summary>Releases everything and centres the sticks (mouse and finger positions stay).</summary>
    public void ReleaseAll()
    {
        foreach (var c in _layout.Controls)
        {
            if (c.Read != InputControlRead.Direct || c.Path.EndsWith("position", StringComparison.Ordinal)) continue;
            _slots[c.Slot] = 0f;
            if (c.IsVector) _slots[c.Slot + 1] = 0f;
        }
    }

    private InputControl Control(string path) =>
        _layout.Find(path) ?? throw new ArgumentException($"<{_layout.Name}> has no control '{path}'", nameof(path));

    public override string ToString() => Name;
}
