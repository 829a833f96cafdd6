using Lorestone.Engine.Core;

namespace Lorestone.Engine.Input;

/// <summary>
/// Polls the input devices at the start of each frame, tracks touches and which devices the player
/// uses, switches players' control schemes and runs the enabled actions, whose listeners and
/// receivers are called here, before any behaviour updates.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    private readonly List<DeviceState> _states = new();
    private readonly List<IInputDevice> _devices = new();
    private readonly List<InputAction> _actions = new();
    private readonly List<PlayerInput> _players = new();
    private readonly List<ActiveTouch> _touches = new();
    private readonly List<ActiveTouch> _canceledTouches = new();
    private readonly List<InputLayout> _layoutScratch = new(2);
    private readonly List<InputControl> _controlScratch = new();
    private DeviceState? _lastKeyboard, _lastMouse, _lastGamepad, _lastTouchscreen;
    private MouseTouchscreen? _mouseTouch;
    private InputRebindOperation? _rebind;
    private int _nextDeviceId = 1;
    private int _nextTouchId = 1;
    private bool _evaluating;
    private bool _actionsRemoved;

    /// <summary>Runs before every other system's input step.</summary>
    public override int Order => -1000;

    /// <summary>The input system of the runtime current on this thread, or null.</summary>
    public static InputSystem? Current => EngineContext.Current?.GetSystem<InputSystem>();

    /// <summary>The devices present, in the order they were added.</summary>
    public IReadOnlyList<IInputDevice> Devices => _devices;

    /// <summary>Raised when a device is added or removed (pads plugged in and out).</summary>
    public event Action<IInputDevice, InputDeviceChange>? DeviceChanged;

    /// <summary>Raised when a player's control scheme or paired devices change.</summary>
    public event Action<PlayerInput, PlayerInputChange, IInputDevice?>? PlayerChanged;

    /// <summary>The players' input components that are enabled.</summary>
    public IReadOnlyList<PlayerInput> Players => _players;

    /// <summary>Counts polls; frame-based queries compare against it.</summary>
    public int PollCount { get; private set; }

    /// <summary>Real seconds since start at the current poll (hold durations and touch ages use it).</summary>
    public double RealTime { get; private set; }

    /// <summary>Changes whenever devices come or go, so bindings know to look again.</summary>
    internal int DeviceVersion { get; private set; }

    /// <summary>The keyboard last used, else the first one.</summary>
    public IInputDevice? Keyboard => Pick(_lastKeyboard, InputDeviceKind.Keyboard);
    /// <summary>The mouse last used, else the first one.</summary>
    public IInputDevice? Mouse => Pick(_lastMouse, InputDeviceKind.Mouse);
    /// <summary>The pad last used, else the first one.</summary>
    public IInputDevice? Gamepad => Pick(_lastGamepad, InputDeviceKind.Gamepad);
    /// <summary>The touchscreen last used, else the first one.</summary>
    public IInputDevice? Touchscreen => Pick(_lastTouchscreen, InputDeviceKind.Touchscreen);

    /// <summary>Whether <see cref="ActiveTouches"/> reports touches.</summary>
    public bool EnhancedTouchEnabled { get; set; } = true;

    /// <summary>
    /// Turns an English control name ("Space", "Left Stick", "Hold") into the player's language for
    /// binding hints; null shows the English names.
    /// </summary>
    public Func<string, string>? ControlNameText { get; set; }

    /// <summary>The fingers down this frame and those lifted this frame (empty while enhanced touch is off).</summary>
    public IReadOnlyList<ActiveTouch> ActiveTouches => _touches;

    /// <summary>Adds a touchscreen driven by the mouse (touch input forced on a desktop), or removes it.</summary>
    public bool SimulateTouchWithMouse
    {
        get => _mouseTouch is not null;
        set
        {
            if (value == SimulateTouchWithMouse) return;
            if (value) AddDevice(_mouseTouch = new MouseTouchscreen(this));
            else
            {
                RemoveDevice(_mouseTouch!);
                _mouseTouch = null;
            }
        }
    }

    /// <summary>Sees devices, reads and actions as they happen (a recording or a replay); null when nothing listens.</summary>
    public IInputTap? Tap { get; set; }

    /// <summary>When set, only devices it accepts are added (a replay keeps the window's own devices out).</summary>
    public Predicate<IInputDevice>? AcceptDevice { get; set; }

    /// <summary>Adds a device; bindings pick it up at the next poll.</summary>
    public void AddDevice(IInputDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (StateOf(device) is not null) return;
        if (AcceptDevice is { } accept && !accept(device)) return;
        var state = new DeviceState(device, _nextDeviceId++);
        _states.Add(state);
        _devices.Add(device);
        DeviceVersion++;
        Context.Log.Write(LogLevel.Info, nameof(InputSystem), $"Input device added: {device.Name} ({device.Kind}{(state.Family is { } f ? ", " + f : "")})");
        if (device is not MouseTouchscreen) Tap?.DeviceAdded(device);
        RaiseDeviceChanged(device, InputDeviceChange.Added);
        for (int i = 0; i < _players.Count; i++) _players[i].OnDeviceAdded(device);
    }

    /// <summary>Removes a device; actions it held are released at the next poll.</summary>
    public void RemoveDevice(IInputDevice device)
    {
        var state = StateOf(device);
        if (state is null) return;
        state.Removed = true;
        if (device.Kind == InputDeviceKind.Touchscreen) CancelTouches(state);
        _states.Remove(state);
        _devices.Remove(device);
        if (_lastKeyboard == state) _lastKeyboard = null;
        if (_lastMouse == state) _lastMouse = null;
        if (_lastGamepad == state) _lastGamepad = null;
        if (_lastTouchscreen == state) _lastTouchscreen = null;
        DeviceVersion++;
        Context.Log.Write(LogLevel.Info, nameof(InputSystem), $"Input device removed: {device.Name}");
        if (device is not MouseTouchscreen) Tap?.DeviceRemoved(device);
        RaiseDeviceChanged(device, InputDeviceChange.Removed);
        for (int i = 0; i < _players.Count; i++) _players[i].OnDeviceRemoved(device);
    }

    /// <summary>The family of a pad (from its name), or null for other devices.</summary>
    public GamepadFamily? FamilyOf(IInputDevice? device) => device is null ? null : StateOf(device)?.Family;

    /// <summary>Whether a key is held on any keyboard.</summary>
    public bool IsKeyDown(Key key) => AnyButton(InputDeviceKind.Keyboard, InputLayout.KeyControl(key), previous: false);

    /// <summary>Whether a key went down this frame on any keyboard.</summary>
    public bool WasKeyPressedThisFrame(Key key)
    {
        var c = InputLayout.KeyControl(key);
        return AnyButton(InputDeviceKind.Keyboard, c, false) && !AnyButton(InputDeviceKind.Keyboard, c, true);
    }

    /// <summary>The current value of a device's control by path inside the device ("leftStick", "space"); zero when it has none.</summary>
    public Vector2 ReadControl(IInputDevice device, string controlPath)
    {
        var state = StateOf(device);
        var control = state?.Layout.Find(controlPath);
        return control is null ? Vector2.Zero : state!.ReadVector(control);
    }

    /// <summary>The pointer (mouse, else primary touch) position in pixels from the bottom-left corner.</summary>
    public Vector2 PointerPosition
    {
        get
        {
            var d = Mouse ?? Touchscreen;
            return d is null ? Vector2.Zero : ReadControl(d, "position");
        }
    }

    /// <summary>Sets the rumble motors of a pad (the current one when null); false when it cannot rumble.</summary>
    public bool SetMotorSpeeds(float low, float high, IInputDevice? pad = null)
    {
        pad ??= Gamepad;
        if (pad is null || pad.Kind != InputDeviceKind.Gamepad) return false;
        return pad.SetMotorSpeeds(Math.Clamp(low, 0f, 1f), Math.Clamp(high, 0f, 1f));
    }

    /// <summary>Stops the rumble of every pad.</summary>
    public void ResetHaptics()
    {
        foreach (var d in _devices)
            if (d.Kind == InputDeviceKind.Gamepad) d.SetMotorSpeeds(0f, 0f);
    }

    /// <summary>Starts listening for the next control the player uses and binds it to an action's binding.</summary>
    public InputRebindOperation StartRebind(InputAction action, int bindingIndex, string? cancelPath = "<Keyboard>/escape")
    {
        _rebind?.Cancel();
        _rebind = new InputRebindOperation(this, action, bindingIndex, cancelPath);
        return _rebind;
    }

    internal void EndRebind(InputRebindOperation op)
    {
        if (_rebind == op) _rebind = null;
    }

    internal DeviceState? StateOf(IInputDevice? device)
    {
        if (device is null) return null;
        for (int i = 0; i < _states.Count; i++)
            if (ReferenceEquals(_states[i].Device, device)) return _states[i];
        return null;
    }

    internal IReadOnlyList<DeviceState> States => _states;

    internal void Register(InputAction action) => _actions.Add(action);

    internal void Unregister(InputAction action)
    {
        int i = _actions.IndexOf(action);
        if (i < 0) return;
        if (_evaluating)
        {
            _actions[i] = null!;
            _actionsRemoved = true;
        }
        else _actions.RemoveAt(i);
    }

    internal void DevicesChangedFor(InputAction action) => DeviceVersion++;

    internal void Register(PlayerInput player)
    {
        if (!_players.Contains(player)) _players.Add(player);
    }

    internal void Unregister(PlayerInput player) => _players.Remove(player);

    internal void RaisePlayerChanged(PlayerInput player, PlayerInputChange change, IInputDevice? device)
    {
        var h = PlayerChanged;
        if (h is null) return;
        try { h(player, change, device); }
        catch (Exception e) { Context.Log.Write(LogLevel.Error, nameof(InputSystem), $"A player-change listener failed: {e}"); }
    }

    /// <summary>Adds to a list the controls a path stands for on the present devices.</summary>
    internal void ResolveInto(InputPath path, List<ResolvedControl> results)
    {
        foreach (var s in _states)
        {
            if (!s.Matches(path.Layout)) continue;
            _controlScratch.Clear();
            s.Layout.Match(path.Control, _controlScratch);
            foreach (var c in _controlScratch) results.Add(new ResolvedControl(s, c));
        }
    }

    /// <summary>First device of a kind that a layout name fits, preferring one; null when none.</summary>
    internal IInputDevice? FindDeviceFor(string layoutName, IInputDevice? preferred)
    {
        if (preferred is not null && StateOf(preferred) is { } p && p.Matches(layoutName)) return preferred;
        foreach (var last in (ReadOnlySpan<DeviceState?>)[_lastKeyboard, _lastMouse, _lastGamepad, _lastTouchscreen])
            if (last is not null && last.Matches(layoutName)) return last.Device;
        foreach (var s in _states)
            if (s.Matches(layoutName)) return s.Device;
        return null;
    }

    protected override void PollInput()
    {
        PollCount++;
        RealTime = Context.Time.UnscaledTimeAsDouble;

        // Real devices first: the mouse touchscreen reads the mouse's fresh values.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < _states.Count; i++)
            {
                var s = _states[i];
                if ((s.Device is MouseTouchscreen) != (pass == 1)) continue;
                ReadDevice(s);
            }

        _touches.Clear();
        if (_canceledTouches.Count > 0)
        {
            if (EnhancedTouchEnabled) _touches.AddRange(_canceledTouches);
            _canceledTouches.Clear();
        }
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.Device.Kind == InputDeviceKind.Touchscreen) UpdateTouches(s);
            DetectUse(s);
        }

        if (_rebind is not null)
            for (int i = 0; i < _states.Count && _rebind is not null; i++)
                if (_states[i].UsedThisFrame) _rebind.Offer(_states[i]);

        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.UsedThisFrame) continue;
            for (int p = 0; p < _players.Count; p++) _players[p].OnDeviceUsed(s.Device);
        }

        _evaluating = true;
        try
        {
            int poll = PollCount;
            double time = RealTime;
            for (int i = 0; i < _actions.Count; i++)
            {
                var a = _actions[i];
                if (a is null || (_rebind is not null && _rebind.Action == a)) continue;
                a.Evaluate(poll, time);
            }
        }
        finally
        {
            _evaluating = false;
            if (_actionsRemoved)
            {
                _actions.RemoveAll(static a => a is null);
                _actionsRemoved = false;
            }
        }
    }

    private void ReadDevice(DeviceState s)
    {
        s.Swap();
        var cur = s.Current;
        Array.Clear(cur);
        try { s.Device.Read(cur); }
        catch (Exception e)
        {
            Array.Clear(cur);
            Context.Log.Write(LogLevel.Error, nameof(InputSystem), $"Reading {s.Device.Name} failed: {e.Message}");
        }
        for (int k = 0; k < cur.Length; k++)
            if (!float.IsFinite(cur[k])) cur[k] = 0f;
        if (Tap is { } tap && s.Device is not MouseTouchscreen) tap.DeviceRead(s.Device, cur);
    }

    private void UpdateTouches(DeviceState s)
    {
        var cur = s.Current;
        var prev = s.Previous;
        int downFinger = -1, downId = int.MaxValue, endedFinger = -1, endedId = int.MaxValue;
        for (int f = 0; f < InputLayout.MaxTouches; f++)
        {
            int slot = InputLayout.TouchSlot(f);
            bool down = cur[slot] >= 0.5f, wasDown = prev[slot] >= 0.5f;
            var pos = new Vector2(cur[slot + 1], cur[slot + 2]);
            var delta = Vector2.Zero;
            TouchPhase phase = TouchPhase.None;
            if (down && !wasDown)
            {
                s.TouchIds![f] = _nextTouchId++;
                s.TouchStart![f] = pos;
                s.TouchStartTime![f] = RealTime;
                phase = TouchPhase.Began;
            }
            else if (down)
            {
                delta = pos - new Vector2(prev[slot + 1], prev[slot + 2]);
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            else if (wasDown) phase = TouchPhase.Ended;
            cur[slot + 3] = delta.X;
            cur[slot + 4] = delta.Y;
            if (phase == TouchPhase.None) continue;
            if (EnhancedTouchEnabled)
                _touches.Add(new ActiveTouch(s.TouchIds![f], f, phase, pos, s.TouchStart![f], delta, s.TouchStartTime![f], s.Device));
            // The primary touch is the oldest finger down, or else the one that just lifted.
            int id = s.TouchIds![f];
            if (down && id < downId) { downFinger = f; downId = id; }
            else if (!down && id < endedId) { endedFinger = f; endedId = id; }
        }
        int primary = downFinger >= 0 ? downFinger : endedFinger;
        if (primary < 0)
        {
            cur[0] = 0f;
            cur[1] = prev[1]; cur[2] = prev[2];
            cur[3] = 0f; cur[4] = 0f;
            return;
        }
        int ps = InputLayout.TouchSlot(primary);
        for (int k = 0; k < 5; k++) cur[k] = cur[ps + k];
    }

    /// <summary>Fingers still down on a touchscreen that goes away are reported once as cancelled.</summary>
    private void CancelTouches(DeviceState s)
    {
        for (int f = 0; f < InputLayout.MaxTouches; f++)
        {
            int slot = InputLayout.TouchSlot(f);
            if (s.Current[slot] < 0.5f) continue;
            var pos = new Vector2(s.Current[slot + 1], s.Current[slot + 2]);
            _canceledTouches.Add(new ActiveTouch(s.TouchIds![f], f, TouchPhase.Canceled, pos, s.TouchStart![f], Vector2.Zero, s.TouchStartTime![f], s.Device));
        }
    }

    private void DetectUse(DeviceState s)
    {
        s.UsedThisFrame = false;
        s.UsedControl = null;
        var controls = s.Layout.UseControls;
        for (int i = 0; i < controls.Count; i++)
        {
            var c = controls[i];
            float now = s.Magnitude(c);
            if (now < c.UseThreshold || s.Magnitude(c, previous: true) >= c.UseThreshold) continue;
            s.UsedThisFrame = true;
            s.UsedControl = c;
            break;
        }
        if (!s.UsedThisFrame) return;
        switch (s.Device.Kind)
        {
            case InputDeviceKind.Keyboard: _lastKeyboard = s; break;
            case InputDeviceKind.Mouse: _lastMouse = s; break;
            case InputDeviceKind.Gamepad: _lastGamepad = s; break;
            default: _lastTouchscreen = s; break;
        }
    }

    private bool AnyButton(InputDeviceKind kind, InputControl control, bool previous)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.Device.Kind == kind && s.ReadFloat(control, previous) >= InputValue.DefaultPressPoint) return true;
        }
        return false;
    }

    private IInputDevice? Pick(DeviceState? last, InputDeviceKind kind)
    {
        if (last is not null) return last.Device;
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Device.Kind == kind) return _states[i].Device;
        return null;
    }

    private void RaiseDeviceChanged(IInputDevice device, InputDeviceChange change)
    {
        var h = DeviceChanged;
        if (h is null) return;
        try { h(device, change); }
        catch (Exception e) { Context.Log.Write(LogLevel.Error, nameof(InputSystem), $"A device-change listener failed: {e}"); }
    }

    protected override void Shutdown()
    {
        for (int i = _actions.Count - 1; i >= 0; i--) _actions[i]?.Disable();
        _actions.Clear();
        _players.Clear();
    }
}
