namespace Lorestone.Engine.Input;

/// <summary>
/// A device the input system polls once per frame: the desktop backend's keyboard, mouse and pads,
/// or a scripted device that tests and bots drive.
/// </summary>
public interface IInputDevice
{
    /// <summary>The name the driver reports ("Keyboard", "Sony Interactive Entertainment Wireless Controller").</summary>
    string Name { get; }

    /// <summary>What kind of device it is; its layout follows from it.</summary>
    InputDeviceKind Kind { get; }

    /// <summary>Writes the current value of every slot of the kind's layout (see <see cref="InputLayout"/>).</summary>
    void Read(Span<float> slots);

    /// <summary>Sets the rumble motors (0 to 1); false when the device or backend has no rumble.</summary>
    bool SetMotorSpeeds(float low, float high) => false;
}
