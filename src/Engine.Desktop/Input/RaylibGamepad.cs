/*
 * Copies the state of one raylib pad slot into the input system's float slots on each Read. Slot
 * numbers are looked up by name in the gamepad layout once and shared by all instances. Buttons go
 * through a table, triggers through Trigger, which remembers per pad how the axis behaves, and the
 * d-pad and sticks fill two neighbouring slots, x then y. RaylibInputModule creates a new instance
 * when a pad appears, so the trigger and rumble flags start afresh after a reconnect.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Raylib_cs;

namespace Lorestone.Engine.Desktop.Input;

/// <summary>
/// One of raylib's pad slots. Sticks read y up; triggers read 0 at rest. The bundled raylib (GLFW
/// backend) has no vibration, so rumble reports itself unavailable.
/// </summary>
internal sealed class RaylibGamepad : IInputDevice
{
    /// <summary>
    /// Must stay above the fields that use it: static initializers run in textual order, so further
    /// down it would still be null when they call Find.
    /// </summary>
    private static readonly InputLayout L = InputLayout.Gamepad;
    /// <summary>
    /// Pairs each layout slot with the raylib button that fills it. A control name missing from the
    /// layout throws while the type initializes, so names here must match the layout exactly.
    /// </summary>
    private static readonly (int Slot, GamepadButton Button)[] s_buttons =
    [
        (L.Find("buttonSouth")!.Slot, GamepadButton.RightFaceDown),
        (L.Find("buttonEast")!.Slot, GamepadButton.RightFaceRight),
        (L.Find("buttonWest")!.Slot, GamepadButton.RightFaceLeft),
        (L.Find("buttonNorth")!.Slot, GamepadButton.RightFaceUp),
        (L.Find("leftShoulder")!.Slot, GamepadButton.LeftTrigger1),
        (L.Find("rightShoulder")!.Slot, GamepadButton.RightTrigger1),
        (L.Find("select")!.Slot, GamepadButton.MiddleLeft),
        (L.Find("start")!.Slot, GamepadButton.MiddleRight),
        (L.Find("leftStickPress")!.Slot, GamepadButton.LeftThumb),
        (L.Find("rightStickPress")!.Slot, GamepadButton.RightThumb),
    ];
    private static readonly int s_leftTrigger = L.Find("leftTrigger")!.Slot;
    private static readonly int s_rightTrigger = L.Find("rightTrigger")!.Slot;
    private static readonly int s_dpad = L.Find("dpad")!.Slot;
    private static readonly int s_leftStick = L.Find("leftStick")!.Slot;
    private static readonly int s_rightStick = L.Find("rightStick")!.Slot;

    /// <summary>
    /// Limits the rumble message to one per pad instance, since SetMotorSpeeds may be called
    /// repeatedly.
    /// </summary>
    private bool _rumbleReported;
    // A trigger axis rests at -1 once the driver maps it; until it has been seen there, 0 is rest too.
    private bool _leftTriggerCalibrated, _rightTriggerCalibrated;

    /// <summary>The pad in raylib slot <paramref name="index"/>, with the name its driver reports.</summary>
    public RaylibGamepad(int index, string name)
    {
        Index = index;
        Name = name;
    }

    /// <summary>raylib's pad slot (0 to 3).</summary>
    public int Index { get; }
    /// <summary>The name the driver reports.</summary>
    public string Name { get; }
    public InputDeviceKind Kind => InputDeviceKind.Gamepad;

    public void Read(Span<float> slots)
    {
        int i = Index;
        foreach (var (slot, button) in s_buttons)
            slots[slot] = Raylib.IsGamepadButtonDown(i, button) ? 1f : 0f;
        // The flag goes by reference because Trigger updates it; each trigger needs its own, as
        // one may be pulled before the other.
        slots[s_leftTrigger] = Trigger(Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftTrigger), ref _leftTriggerCalibrated, Raylib.IsGamepadButtonDown(i, GamepadButton.LeftTrigger2));
        slots[s_rightTrigger] = Trigger(Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightTrigger), ref _rightTriggerCalibrated, Raylib.IsGamepadButtonDown(i, GamepadButton.RightTrigger2));
        // Opposite directions cancel: right alone gives 1, left alone -1, both or neither 0.
        slots[s_dpad] = (Raylib.IsGamepadButtonDown(i, GamepadButton.LeftFaceRight) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(i, GamepadButton.LeftFaceLeft) ? 1f : 0f);
        slots[s_dpad + 1] = (Raylib.IsGamepadButtonDown(i, GamepadButton.LeftFaceUp) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(i, GamepadButton.LeftFaceDown) ? 1f : 0f);
        slots[s_leftStick] = Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftX);
        // raylib's stick y grows downwards, so the sign is flipped: a stick pushed fully up reads
        // -1 there and becomes 1.
        slots[s_leftStick + 1] = -Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftY);
        slots[s_rightStick] = Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightX);
        slots[s_rightStick + 1] = -Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightY);
    }

    private static float Trigger(float axis, ref bool calibrated, bool digital)
    {
        // Latches for the life of the pad. Without it, an axis that reports 0 before its first
        // real value would count as a half pull.
        if (axis < -0.5f) calibrated = true;
        // Calibrated, the range -1 to 1 maps to 0 to 1: -1 gives 0, 0 gives 0.5, 1 gives 1.
        // Uncalibrated, 0 gives 0 and negative values are cut to 0.
        float analog = calibrated ? (axis + 1f) * 0.5f : MathF.Max(axis, 0f);
        // A held trigger button gives 1 whatever the axis says, which covers pads that report
        // triggers only as buttons.
        return MathF.Max(Math.Clamp(analog, 0f, 1f), digital ? 1f : 0f);
    }

    public bool SetMotorSpeeds(float low, float high)
    {
        // Zero speeds stay silent, so merely stopping the motors logs nothing.
        if (!_rumbleReported && (low > 0f || high > 0f))
        {
            _rumbleReported = true;
            Log.Info($"Rumble is not available for {Name}: this raylib build has no pad vibration on the desktop.", nameof(RaylibGamepad));
        }
        return false;
    }

    public override string ToString() => $"{Name} (pad {Index})";
}
