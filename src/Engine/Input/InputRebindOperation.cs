namespace Lorestone.Engine.Input;

/// <summary>
/// Waits for the next control the player uses and binds it to one binding of an action. Only
/// controls that fit the binding are taken (buttons for buttons and composite parts, sticks and
/// d-pads for 2D bindings) and only from devices of the binding's schemes; the cancel control ends it.
/// </summary>
public sealed class InputRebindOperation
{
    private readonly InputSystem _system;
    private readonly string? _cancelPath;

    internal InputRebindOperation(InputSystem system, InputAction action, int bindingIndex, string? cancelPath)
    {
        _system = system;
        Action = action;
        BindingIndex = bindingIndex;
        _cancelPath = cancelPath;
    }

    /// <summary>The action being rebound.</summary>
    public InputAction Action { get; }
    /// <summary>The binding being rebound.</summary>
    public int BindingIndex { get; }

    /// <summary>The operation finished, bound or cancelled.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The path now bound, once completed.</summary>
    public string? BoundPath { get; private set; }

    /// <summary>Raised with the operation when a control was bound.</summary>
    public event Action<InputRebindOperation>? Completed;

    /// <summary>Raised when the operation was cancelled.</summary>
    public event Action<InputRebindOperation>? Cancelled;

    /// <summary>Stops waiting without changing the binding.</summary>
    public void Cancel()
    {
        if (IsDone) return;
        IsDone = true;
        _system.EndRebind(this);
        Cancelled?.Invoke(this);
    }

    internal void Offer(DeviceState state)
    {
        if (IsDone || (uint)BindingIndex >= (uint)Action.Bindings.Count) { Cancel(); return; }
        var control = FittingControl(state);
        if (control is null) return;
        string path = $"<{control.Layout.Name}>/{control.Path}";
        if (_cancelPath is not null && string.Equals(path, _cancelPath, StringComparison.OrdinalIgnoreCase))
        {
            Cancel();
            return;
        }
        var binding = Action.Bindings[BindingIndex];
        if (binding.Groups.Count > 0 && Action.Map?.Asset is { } asset)
        {
            bool accepted = false;
            foreach (var g in binding.Groups)
                if (asset.FindControlScheme(g) is { } scheme && scheme.Accepts(state.Device)) accepted = true;
            if (!accepted) return;
        }
        bool wasEnabled = Action.Enabled;
        if (!Action.ApplyBindingOverride(BindingIndex, path)) { Cancel(); return; }
        // Re-enabling makes the key that was just bound wait for its release before it acts.
        if (wasEnabled) { Action.Disable(); Action.Enable(); }
        BoundPath = path;
        IsDone = true;
        _system.EndRebind(this);
        Completed?.Invoke(this);
    }

    private InputControl? FittingControl(DeviceState state)
    {
        var binding = Action.Bindings[BindingIndex];
        bool wantsVector = !binding.IsPartOfComposite && Action.ValueType == InputValueType.Vector2;
        var controls = state.Layout.UseControls;
        for (int i = 0; i < controls.Count; i++)
        {
            var c = controls[i];
            if (state.Magnitude(c) < c.UseThreshold) continue;
            if (c.Path is "delta" or "position" || c.Path.EndsWith("/press", StringComparison.Ordinal) && state.Layout.Kind == InputDeviceKind.Touchscreen) continue;
            if (wantsVector == c.IsVector) return c;
        }
        return null;
    }
}
