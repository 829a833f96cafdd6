namespace Lorestone.Engine.Input;

/// <summary>A way of playing ("MK", "Dualshock", "XInput"): the devices it needs and the binding group it uses.</summary>
public sealed class InputControlScheme
{
    /// <summary>Makes a scheme; the binding group defaults to its name.</summary>
    public InputControlScheme(string name, IReadOnlyList<InputDeviceRequirement> devices, string? bindingGroup = null)
    {
        Name = name;
        Devices = devices;
        BindingGroup = bindingGroup ?? name;
        foreach (var d in devices)
            if (DeviceState.FamilyOfLayout(d.Layout) is { } family) GamepadFamily = family;
    }

    /// <summary>The scheme's name.</summary>
    public string Name { get; }

    /// <summary>The group name that bindings of this scheme carry.</summary>
    public string BindingGroup { get; }

    /// <summary>The devices it needs or may use.</summary>
    public IReadOnlyList<InputDeviceRequirement> Devices { get; }

    /// <summary>The pad family the scheme asks for, if it names one (used for button names).</summary>
    public GamepadFamily? GamepadFamily { get; }

    /// <summary>Whether a device can serve one of the scheme's requirements.</summary>
    public bool Accepts(IInputDevice device)
    {
        var family = device.Kind == InputDeviceKind.Gamepad ? GamepadFamilies.FromName(device.Name) : (GamepadFamily?)null;
        foreach (var d in Devices)
            if (DeviceState.Matches(device.Kind, family, d.Layout)) return true;
        return false;
    }

    public override string ToString() => Name;
}
