namespace Lorestone.Engine.Input;

/// <summary>
/// Sees the input system's raw traffic as it happens: devices coming and going, every device read
/// and every action phase raised. Recording and replaying a run for a bug report use it.
/// </summary>
public interface IInputTap
{
    /// <summary>A device was added (devices the input system makes itself, such as the mouse touchscreen, are not told).</summary>
    void DeviceAdded(IInputDevice device);

    /// <summary>A device was removed.</summary>
    void DeviceRemoved(IInputDevice device);

    /// <summary>A device was read at the start of a frame: its slots as the device gave them.</summary>
    void DeviceRead(IInputDevice device, ReadOnlySpan<float> slots);

    /// <summary>An action raised a phase (started, performed or cancelled).</summary>
    void ActionRaised(InputAction action, InputActionPhase phase);
}
