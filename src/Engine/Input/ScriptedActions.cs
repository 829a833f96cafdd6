namespace Lorestone.Engine.Input;

/// <summary>Drives actions by name through a scripted device: the device's own control bound to the action is pressed or moved.</summary>
public static class ScriptedActions
{
    /// <summary>Presses the first control of the action bound on the device; false when none is.</summary>
    public static bool PressAction(this ScriptedInputDevice device, InputAction? action) => SetButton(device, action, 1f);

    /// <summary>Releases what <see cref="PressAction"/> pressed.</summary>
    public static bool ReleaseAction(this ScriptedInputDevice device, InputAction? action) => SetButton(device, action, 0f);

    /// <summary>Pushes a 2D action (stick, d-pad, or a composite's keys) in a direction; zero lets go.</summary>
    public static bool MoveAction(this ScriptedInputDevice device, InputAction? action, Vector2 direction)
    {
        if (action is null) return false;
        var bindings = action.Bindings;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b.IsComposite && b.Composite == InputCompositeKind.Vector2D)
            {
                bool any = false;
                for (int p = i + 1; p < bindings.Count && bindings[p].IsPartOfComposite; p++)
                {
                    var c = ControlOn(device, bindings[p]);
                    if (c is null) continue;
                    any = true;
                    float v = bindings[p].PartName switch
                    {
                        "up" => direction.Y, "down" => -direction.Y, "left" => -direction.X, _ => direction.X,
                    };
                    device.Set(c.Path, v >= 0.5f ? 1f : 0f);
                }
                if (any) return true;
            }
            else if (!b.IsPartOfComposite && !b.IsComposite && ControlOn(device, b) is { IsVector: true } vc && vc.Read == InputControlRead.Direct)
            {
                device.SetVector(vc.Path, direction);
                return true;
            }
        }
        return false;
    }

    /// <summary>Presses the control bound on the device to an action of an asset found by "Map/Action" or name.</summary>
    public static bool PressAction(this ScriptedInputDevice device, InputActionAsset? asset, string action) => device.PressAction(asset?.FindAction(action));

    /// <summary>Releases the control bound on the device to an action of an asset found by name.</summary>
    public static bool ReleaseAction(this ScriptedInputDevice device, InputActionAsset? asset, string action) => device.ReleaseAction(asset?.FindAction(action));

    /// <summary>Pushes a 2D action of an asset, found by name, in a direction.</summary>
    public static bool MoveAction(this ScriptedInputDevice device, InputActionAsset? asset, string action, Vector2 direction) =>
        device.MoveAction(asset?.FindAction(action), direction);

    private static bool SetButton(ScriptedInputDevice device, InputAction? action, float value)
    {
        if (action is null) return false;
        foreach (var b in action.Bindings)
        {
            if (b.IsComposite) continue;
            var c = ControlOn(device, b);
            if (c is null || c.Read == InputControlRead.AnyOf) continue;
            if (c.IsVector && c.Read == InputControlRead.Direct) device.SetVector(c.Path, new Vector2(0f, value));
            else device.Set(c.Path, value);
            return true;
        }
        return false;
    }

    private static InputControl? ControlOn(ScriptedInputDevice device, InputBinding binding)
    {
        var path = binding.ParsedPath;
        if (path.Text is null) return null;
        var family = device.Kind == InputDeviceKind.Gamepad ? GamepadFamilies.FromName(device.Name) : (GamepadFamily?)null;
        if (!DeviceState.Matches(device.Kind, family, path.Layout)) return null;
        // Bots and benchmarks drive this every frame, so the device's own match list is reused.
        var found = device.MatchScratch;
        found.Clear();
        InputLayout.For(device.Kind).Match(path.Control, found);
        var first = found.Count > 0 ? found[0] : null;
        found.Clear();
        return first;
    }
}
