namespace Lorestone.Engine.Input;

/// <summary>A touchscreen fed by the mouse (the left button is a finger), so touch controls work on a desktop when touch input is forced.</summary>
internal sealed class MouseTouchscreen : IInputDevice
{
    private static readonly int s_left = InputLayout.Mouse.Find("leftButton")!.Slot;
    private static readonly int s_position = InputLayout.Mouse.Find("position")!.Slot;
    private readonly InputSystem _system;

    public MouseTouchscreen(InputSystem system) => _system = system;

    public string Name => "Mouse Touchscreen";
    public InputDeviceKind Kind => InputDeviceKind.Touchscreen;

    public void Read(Span<float> slots)
    {
        var mouse = _system.StateOf(_system.Mouse);
        if (mouse is null) return;
        int t = InputLayout.TouchSlot(0);
        slots[t] = mouse.Current[s_left];
        slots[t + 1] = mouse.Current[s_position];
        slots[t + 2] = mouse.Current[s_position + 1];
    }
}
