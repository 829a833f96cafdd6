/*
 * Copies raylib's mouse state into the input system's slots on each Read, using slot numbers
 * looked up once by name. Position, delta and scroll each fill two neighbouring slots, x then y;
 * buttons are 0 or 1.
 */
using Lorestone.Engine.Input;
using Raylib_cs;

namespace Lorestone.Engine.Desktop.Input;

/// <summary>The window's mouse; positions are turned to pixels from the bottom-left corner.</summary>
internal sealed class RaylibMouse : IInputDevice
{
    private static readonly int s_position = InputLayout.Mouse.Find("position")!.Slot;
    private static readonly int s_delta = InputLayout.Mouse.Find("delta")!.Slot;
    private static readonly int s_scroll = InputLayout.Mouse.Find("scroll")!.Slot;
    private static readonly int s_left = InputLayout.Mouse.Find("leftButton")!.Slot;
    private static readonly int s_right = InputLayout.Mouse.Find("rightButton")!.Slot;
    private static readonly int s_middle = InputLayout.Mouse.Find("middleButton")!.Slot;

    public string Name => "Mouse";
    public InputDeviceKind Kind => InputDeviceKind.Mouse;

    public void Read(Span<float> slots)
    {
        var p = Raylib.GetMousePosition();
        var d = Raylib.GetMouseDelta();
        var w = Raylib.GetMouseWheelMoveV();
        slots[s_position] = p.X;
        // raylib measures y from the top: in a window 720 high, a y of 20 becomes 700.
        slots[s_position + 1] = Raylib.GetScreenHeight() - p.Y;
        slots[s_delta] = d.X;
        // Only the sign changes, since the height cancels out in a difference; moving up is
        // positive, in step with the position.
        slots[s_delta + 1] = -d.Y;
        slots[s_scroll] = w.X;
        // The wheel is passed on with raylib's own sign, unlike position and delta.
        slots[s_scroll + 1] = w.Y;
        slots[s_left] = Raylib.IsMouseButtonDown(MouseButton.Left) ? 1f : 0f;
        slots[s_right] = Raylib.IsMouseButtonDown(MouseButton.Right) ? 1f : 0f;
        slots[s_middle] = Raylib.IsMouseButtonDown(MouseButton.Middle) ? 1f : 0f;
    }
}
