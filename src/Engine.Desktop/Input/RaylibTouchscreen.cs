using Lorestone.Engine.Input;
using Raylib_cs;

namespace Lorestone.Engine.Desktop.Input;

/// <summary>
/// raylib's touch points, on platforms whose raylib backend reports real touches. The desktop GLFW
/// backend reports the mouse as a touch point, so the module adds this device only on phones and
/// tablets; on a desktop the input system's mouse touchscreen stands in when touch is forced.
/// </summary>
internal sealed class RaylibTouchscreen : IInputDevice
{
    public string Name => "Touchscreen";
    public InputDeviceKind Kind => InputDeviceKind.Touchscreen;

    public void Read(Span<float> slots)
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), InputLayout.MaxTouches);
        int height = Raylib.GetScreenHeight();
        for (int t = 0; t < count; t++)
        {
            // raylib's point ids are stable per finger; fold them onto the layout's finger slots
            int finger = Math.Abs(Raylib.GetTouchPointId(t)) % InputLayout.MaxTouches;
            var p = Raylib.GetTouchPosition(t);
            int s = InputLayout.TouchSlot(finger);
            slots[s] = 1f;
            slots[s + 1] = p.X;
            slots[s + 2] = height - p.Y;
        }
    }
}
