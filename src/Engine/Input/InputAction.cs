using Lorestone.Engine.Core;

namespace Lorestone.Engine.Input;

/// <summary>
/// A named input the game reacts to ("Jump", "Move"): bindings to controls, a type and an optional
/// interaction decide its value and phases each frame. Listeners hear <see cref="Started"/>,
/// <see cref="Performed"/> and <see cref="Canceled"/>; code may also poll the value. Actions of an
/// asset come from content; ad-hoc actions are made in code from binding paths and disposed after.
/// </summary>
public sealed class InputAction : IDisposable
{
    private readonly List<InputBinding> _bindings = new();
    private InputSystem? _system;
    private Vector2 _value;
    private Vector2 _lastReportedValue;
    private bool _valueIsVector;
    private float _magnitude;
    private bool _pressed;
    private bool _blockedUntilRelease;
    private int _pressedPoll = -1, _releasedPoll = -1, _performedPoll = -1;
    private double _startTime;
    private DeviceState? _driver;
    private InputControl? _driverControl;

    /// <summary>Makes an action; an ad-hoc one gets bindings with <see cref="AddBinding"/> and <see cref="Enable"/>.</summary>
    public InputAction(string name = "", InputActionType type = InputActionType.Button, InputValueType? valueType = null, InputInteraction? interaction = null)
    {
        Name = name ?? "";
        Type = type;
        ValueType = valueType ?? (type == InputActionType.Button ? InputValueType.Button : InputValueType.Any);
        Interaction = interaction ?? InputInteraction.Default;
    }

    /// <summary>The action's name ("Jump"); receivers are "On" + it.</summary>
    public string Name { get; }
    /// <summary>How values turn into phases.</summary>
    public InputActionType Type { get; }

    /// <summary>What kind of value listeners get.</summary>
    public InputValueType ValueType { get; }

    /// <summary>How presses become phases.</summary>
    public InputInteraction Interaction { get; }

    /// <summary>The map the action belongs to; null for an ad-hoc action.</summary>
    public InputActionMap? Map { get; internal set; }

    /// <summary>"Map/Action", or the bare name for an ad-hoc action.</summary>
    public string Id => Map is null ? Name : Map.Name + "/" + Name;

    /// <summary>The bindings as a flat list (composite heads followed by their parts).</summary>
    public IReadOnlyList<InputBinding> Bindings => _bindings;

    /// <summary>The current phase (Disabled while off).</summary>
    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;
    /// <summary>The input system polls the action.</summary>
    public bool Enabled => Phase != InputActionPhase.Disabled;

    /// <summary>The action started (a hold began, a value left rest).</summary>
    public event Action<InputActionContext>? Started;
    /// <summary>The action happened (a press, a finished hold, a new value).</summary>
    public event Action<InputActionContext>? Performed;
    /// <summary>The action ended (released, back at rest, a hold let go early, disabled mid-press).</summary>
    public event Action<InputActionContext>? Canceled;

    /// <summary>Adds a binding by path ("&lt;Gamepad&gt;/buttonSouth"), optionally in control schemes; false and a log line for a bad path.</summary>
    public bool AddBinding(string path, params string[] groups)
    {
        if (!InputPath.TryParse(path, out _, out string error))
        {
            Core.Log.Error($"Action '{Id}': {error}; the binding is left out.", nameof(InputAction));
            return false;
        }
        Add(new InputBinding(this, path, InputCompositeKind.None, null, groups));
        return true;
    }

    /// <summary>Adds a 2D composite from four paths (WASD, arrows); false and a log line when a path is bad.</summary>
    public bool AddVector2Composite(string up, string down, string left, string right, params string[] groups)
    {
        foreach (var p in (ReadOnlySpan<string>)[up, down, left, right])
            if (!InputPath.TryParse(p, out _, out string error))
            {
                Core.Log.Error($"Action '{Id}': {error}; the composite is left out.", nameof(InputAction));
                return false;
            }
        Add(new InputBinding(this, null, InputCompositeKind.Vector2D, null, groups));
        Add(new InputBinding(this, up, InputCompositeKind.None, "up", groups));
        Add(new InputBinding(this, down, InputCompositeKind.None, "down", groups));
        Add(new InputBinding(this, left, InputCompositeKind.None, "left", groups));
        Add(new InputBinding(this, right, InputCompositeKind.None, "right", groups));
        return true;
    }

    internal void Add(InputBinding binding)
    {
        _bindings.Add(binding);
        _system?.DevicesChangedFor(this);
    }

    /// <summary>Starts reading the controls (the input system of the current runtime polls it).</summary>
    public void Enable()
    {
        if (Enabled) return;
        var system = InputSystem.Current;
        if (system is null)
        {
            Core.Log.Warning($"Action '{Id}' cannot be enabled: the runtime has no input system.", nameof(InputAction));
            return;
        }
        _system = system;
        Phase = InputActionPhase.Waiting;
        ResetState();
        system.Register(this);
        // A button already held when the action turns on does not count as a press.
        Resolve();
        Measure(out var v, out float mag, out _, out _);
        if (Type != InputActionType.Value && mag >= Interaction.PressPoint) { _pressed = true; _blockedUntilRelease = true; }
        if (Type == InputActionType.PassThrough) { _value = v; _lastReportedValue = v; }
    }

    /// <summary>Stops reading; an action in progress is cancelled first.</summary>
    public void Disable()
    {
        if (!Enabled) return;
        if (Phase is InputActionPhase.Started or InputActionPhase.Performed)
        {
            _value = Vector2.Zero;
            _magnitude = 0f;
            _pressed = false;
            Raise(InputActionPhase.Canceled, _system?.RealTime ?? 0, byDisable: true);
        }
        Phase = InputActionPhase.Disabled;
        ResetState();
        _system?.Unregister(this);
        _system = null;
    }

    /// <summary>Disables the action and drops its listeners (ad-hoc actions end this way).</summary>
    public void Dispose()
    {
        Disable();
        Started = null;
        Performed = null;
        Canceled = null;
    }

    /// <summary>The current value as a vector (a float is (value, 0)).</summary>
    public Vector2 ReadVector2() => _value;

    /// <summary>The current value as a float (a vector gives its length).</summary>
    public float ReadFloat() => _valueIsVector ? _value.Length() : _value.X;

    /// <summary>The current value as float, Vector2 or bool.</summary>
    public T ReadValue<T>() where T : struct => CurrentValue.Get<T>();

    /// <summary>The current value as receivers get it.</summary>
    public InputValue CurrentValue => new(_value, IsVectorValue, _pressed);

    /// <summary>Pushed past the press point now.</summary>
    public bool IsPressed => Enabled && _pressed;

    /// <summary>Went past the press point in this frame's poll.</summary>
    public bool WasPressedThisFrame => _system is not null && _pressedPoll == _system.PollCount;
    /// <summary>Fell back below the release point in this frame's poll.</summary>
    public bool WasReleasedThisFrame => _system is not null && _releasedPoll == _system.PollCount;
    /// <summary>Was performed in this frame's poll.</summary>
    public bool WasPerformedThisFrame => _system is not null && _performedPoll == _system.PollCount;

    /// <summary>The device that drives the action now, if any.</summary>
    public IInputDevice? ActiveDevice => _driver?.Device;

    /// <summary>Replaces a binding's path with the player's choice (a part of a composite too); false and a log line for a bad path or index.</summary>
    public bool ApplyBindingOverride(int bindingIndex, string path)
    {
        if ((uint)bindingIndex >= (uint)_bindings.Count || _bindings[bindingIndex].IsComposite)
        {
            Core.Log.Error($"Action '{Id}' has no binding {bindingIndex} that takes a path.", nameof(InputAction));
            return false;
        }
        if (!InputPath.TryParse(path, out _, out string error))
        {
            Core.Log.Error($"Action '{Id}': {error}; the binding keeps its path.", nameof(InputAction));
            return false;
        }
        _bindings[bindingIndex].SetOverride(path);
        return true;
    }

    /// <summary>The index of the first binding that takes a path in a scheme's group (null: any), or -1; the entry a rebinding menu offers.</summary>
    public int GetBindingIndex(string? group)
    {
        for (int i = 0; i < _bindings.Count; i++)
            if (!_bindings[i].IsComposite && _bindings[i].InGroup(group)) return i;
        return -1;
    }

    /// <summary>Restores a binding's authored path.</summary>
    public void RemoveBindingOverride(int bindingIndex)
    {
        if ((uint)bindingIndex < (uint)_bindings.Count) _bindings[bindingIndex].SetOverride(null);
    }

    /// <summary>The display string of the controls that trigger the action under a scheme (null: the player's current one), for example "Space" or "Cross".</summary>
    public string GetBindingDisplayString(string? scheme = null) => BindingDisplay.ForAction(this, scheme);

    /// <summary>The display string of one binding (a composite lists its parts, "W/A/S/D").</summary>
    public string GetBindingDisplayString(int bindingIndex, string? scheme = null) => BindingDisplay.ForBinding(this, bindingIndex, scheme);

    private bool IsVectorValue => ValueType == InputValueType.Vector2 || (ValueType == InputValueType.Any && _valueIsVector);

    private void ResetState()
    {
        _value = Vector2.Zero;
        _lastReportedValue = Vector2.Zero;
        _magnitude = 0f;
        _pressed = false;
        _blockedUntilRelease = false;
        _driver = null;
        _driverControl = null;
    }

    internal void Resolve()
    {
        if (_system is null) return;
        int version = _system.DeviceVersion;
        foreach (var b in _bindings)
        {
            if (b.ResolvedVersion == version) continue;
            b.ResolvedVersion = version;
            b.Resolved.Clear();
            if (b.IsComposite || b.EffectivePath.Length == 0) continue;
            _system.ResolveInto(b.ParsedPath, b.Resolved);
        }
    }

    /// <summary>Finds the most actuated binding that the masks of the action's asset allow.</summary>
    private void Measure(out Vector2 value, out float magnitude, out DeviceState? driver, out InputControl? driverControl)
    {
        value = Vector2.Zero;
        magnitude = 0f;
        driver = null;
        driverControl = null;
        bool vectorWanted = ValueType == InputValueType.Vector2;
        var asset = Map?.Asset;
        string? group = asset?.BindingGroupMask;
        var devices = asset?.DeviceMask;
        _valueIsVector = vectorWanted;

        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (b.IsPartOfComposite) continue;
            if (!b.InGroup(group)) continue;
            if (b.IsComposite)
            {
                var v = Composite(i, b.Composite, devices, out var partDriver, out var partControl);
                float m = v.Length();
                if (m > magnitude)
                {
                    magnitude = m;
                    value = b.Composite == InputCompositeKind.Vector2D ? v : new Vector2(v.X, 0f);
                    driver = partDriver;
                    driverControl = partControl;
                    _valueIsVector = vectorWanted || b.Composite == InputCompositeKind.Vector2D;
                }
                continue;
            }
            var list = b.Resolved;
            for (int k = 0; k < list.Count; k++)
            {
                var rc = list[k];
                if (devices is not null && !Contains(devices, rc.State.Device)) continue;
                float m = rc.State.Magnitude(rc.Control);
                if (m <= magnitude) continue;
                magnitude = m;
                driver = rc.State;
                driverControl = rc.Control;
                if (rc.Control.IsVector && rc.Control.Read == InputControlRead.Direct)
                {
                    var v = rc.State.ReadVector(rc.Control);
                    value = ValueType is InputValueType.Button or InputValueType.Axis ? new Vector2(m, 0f) : v;
                    _valueIsVector = vectorWanted || ValueType == InputValueType.Any;
                }
                else
                {
                    value = new Vector2(rc.State.ReadFloat(rc.Control), 0f);
                    _valueIsVector = vectorWanted;
                }
            }
        }
    }

    private Vector2 Composite(int head, InputCompositeKind kind, IReadOnlyList<IInputDevice>? devices, out DeviceState? driver, out InputControl? driverControl)
    {
        float up = 0, down = 0, left = 0, right = 0;
        driver = null;
        driverControl = null;
        float best = 0f;
        for (int i = head + 1; i < _bindings.Count && _bindings[i].IsPartOfComposite; i++)
        {
            var part = _bindings[i];
            float v = 0f;
            var list = part.Resolved;
            for (int k = 0; k < list.Count; k++)
            {
                var rc = list[k];
                if (devices is not null && !Contains(devices, rc.State.Device)) continue;
                float m = rc.State.Magnitude(rc.Control);
                if (m > v) v = m;
                if (m > best) { best = m; driver = rc.State; driverControl = rc.Control; }
            }
            switch (part.PartName)
            {
                case "up": case "positive": up = MathF.Max(up, v); break;
                case "down": case "negative": down = MathF.Max(down, v); break;
                case "left": left = MathF.Max(left, v); break;
                case "right": right = MathF.Max(right, v); break;
            }
        }
        if (kind == InputCompositeKind.Axis1D) return new Vector2(up - down, 0f);
        var vec = new Vector2(right - left, up - down);
        float len = vec.Length();
        return len > 1e-6f ? vec / len : Vector2.Zero;
    }

    private static bool Contains(IReadOnlyList<IInputDevice> devices, IInputDevice d)
    {
        for (int i = 0; i < devices.Count; i++)
            if (ReferenceEquals(devices[i], d)) return true;
        return false;
    }

    /// <summary>One poll: new value, then the phase changes it causes.</summary>
    internal void Evaluate(int poll, double time)
    {
        if (!Enabled) return;
        Resolve();
        Measure(out var value, out float mag, out var driver, out var driverControl);
        _value = value;
        _magnitude = mag;
        _driver = driver ?? _driver;
        _driverControl = driverControl ?? _driverControl;

        float press = Interaction.PressPoint;
        bool wasPressed = _pressed;
        bool nowPressed = wasPressed ? mag >= press * 0.75f : mag >= press;
        _pressed = nowPressed;
        bool pressEdge = nowPressed && !wasPressed;
        bool releaseEdge = wasPressed && !nowPressed;
        if (pressEdge) _pressedPoll = poll;
        if (releaseEdge) _releasedPoll = poll;
        if (_blockedUntilRelease)
        {
            if (releaseEdge) _blockedUntilRelease = false;
            if (Type != InputActionType.PassThrough) return;
        }

        if (Type == InputActionType.PassThrough)
        {
            if (value != _lastReportedValue)
            {
                _lastReportedValue = value;
                Raise(InputActionPhase.Performed, time, setStart: true);
                Phase = mag > 0f ? InputActionPhase.Performed : InputActionPhase.Waiting;
            }
            return;
        }

        if (Type == InputActionType.Value && Interaction.Kind == InputInteractionKind.Default)
        {
            if (Phase == InputActionPhase.Waiting)
            {
                if (mag > 0f)
                {
                    Raise(InputActionPhase.Started, time, setStart: true);
                    _lastReportedValue = value;
                    Raise(InputActionPhase.Performed, time);
                }
            }
            else if (mag <= 0f)
            {
                _lastReportedValue = Vector2.Zero;
                Raise(InputActionPhase.Canceled, time);
                Phase = InputActionPhase.Waiting;
            }
            else if (value != _lastReportedValue)
            {
                _lastReportedValue = value;
                Raise(InputActionPhase.Performed, time);
            }
            return;
        }

        // Buttons, and values with an interaction: the press point decides.
        var it = Interaction;
        if (it.Kind == InputInteractionKind.Hold)
        {
            if (pressEdge) Raise(InputActionPhase.Started, time, setStart: true);
            else if (releaseEdge && Phase is InputActionPhase.Started or InputActionPhase.Performed)
            {
                Raise(InputActionPhase.Canceled, time);
                Phase = InputActionPhase.Waiting;
            }
            if (nowPressed && Phase == InputActionPhase.Started && time - _startTime >= it.Duration - 1e-9)
                Raise(InputActionPhase.Performed, time);
            return;
        }

        bool onPress = it.Kind == InputInteractionKind.Default || it.PerformOnPress;
        bool onRelease = it.Kind != InputInteractionKind.Default && it.PerformOnRelease;
        if (pressEdge)
        {
            Raise(InputActionPhase.Started, time, setStart: true);
            if (onPress) Raise(InputActionPhase.Performed, time);
        }
        else if (releaseEdge && Phase is InputActionPhase.Started or InputActionPhase.Performed)
        {
            if (onRelease) Raise(InputActionPhase.Performed, time);
            else Raise(InputActionPhase.Canceled, time);
            Phase = InputActionPhase.Waiting;
        }
    }

    private void Raise(InputActionPhase phase, double time, bool setStart = false, bool byDisable = false)
    {
        if (setStart) _startTime = time;
        Phase = phase;
        if (phase == InputActionPhase.Performed && _system is not null) _performedPoll = _system.PollCount;
        _system?.Tap?.ActionRaised(this, phase);
        var ctx = new InputActionContext(this, phase, CurrentValue, _driver?.Device, _driverControl, time, _startTime, byDisable);
        var handler = phase switch
        {
            InputActionPhase.Started => Started,
            InputActionPhase.Performed => Performed,
            _ => Canceled,
        };
        if (handler is not null)
        {
            try { handler(ctx); }
            catch (Exception e) { Core.Log.Error($"A {phase} listener of action '{Id}' failed: {e}", nameof(InputAction)); }
        }
        Map?.Asset?.Notify(in ctx);
        if (phase == InputActionPhase.Canceled) Phase = InputActionPhase.Waiting;
    }

    public override string ToString() => Id;
}
