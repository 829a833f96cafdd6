using System.Reflection;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Input;

/// <summary>
/// A player's input: owns an action asset, keeps one map current, pairs the devices of one control
/// scheme and switches scheme when the player picks up another device. Every performed action (and a
/// value action the player lets go back to rest) calls "On" + the action's name on the components of this object,
/// with the value: <c>void OnMove(InputValue v)</c> or <c>void OnJump()</c>.
/// </summary>
public sealed class PlayerInput : Behaviour
{
    /// <summary>The action asset (content sets it; <see cref="SetActions"/> swaps it at run time).</summary>
    public InputActionAsset? Actions;

    /// <summary>The map made current when the component turns on.</summary>
    public string DefaultMap = "Default";

    /// <summary>The scheme to start with when its devices are present; empty picks the first that is.</summary>
    public string DefaultScheme = "";

    /// <summary>Switch the scheme when the player uses a device of another scheme.</summary>
    public bool AutoSwitch = true;

    /// <summary>Apply the player's stored rebindings when the asset is taken up.</summary>
    public bool LoadStoredBindings = true;

    private readonly List<IInputDevice> _paired = new();
    private readonly Dictionary<InputAction, Receiver[]> _receivers = new();
    private readonly Action<InputActionContext> _onTriggered;
    private InputSystem? _system;
    private InputActionAsset? _subscribed;
    private int _componentCountSeen = -1;

    /// <summary>Makes the component (content and AddComponent do).</summary>
    public PlayerInput() => _onTriggered = OnActionTriggered;

    /// <summary>The control scheme in use, or null when the asset has none or no devices fit.</summary>
    public InputControlScheme? CurrentScheme { get; private set; }

    /// <summary>The name of the scheme in use ("MK", "Dualshock", "XInput"), or empty.</summary>
    public string CurrentSchemeName => CurrentScheme?.Name ?? "";

    /// <summary>The devices paired with the player.</summary>
    public IReadOnlyList<IInputDevice> PairedDevices => _paired;

    /// <summary>The current action map, or null.</summary>
    public InputActionMap? CurrentMap { get; private set; }

    /// <summary>The player is registered with a running input system.</summary>
    public bool IsUserValid => _system is not null && IsActiveAndEnabled;

    /// <summary>Raised after the control scheme changed (devices are paired by then).</summary>
    public event Action<PlayerInput>? ControlsChanged;

    /// <summary>Every phase change of every action of the asset, for code that subscribes instead of receiving.</summary>
    public event Action<InputActionContext>? ActionTriggered;

    /// <summary>An action of the asset by "Map/Action" or name, or null.</summary>
    public InputAction? FindAction(string nameOrId) => Actions?.FindAction(nameOrId);

    protected override void OnEnable()
    {
        _system = InputSystem.Current;
        if (_system is null)
        {
            Log.Error($"{this}: the runtime has no input system; no input reaches this player.", this);
            return;
        }
        _system.Register(this);
        TakeUp(Actions);
    }

    protected override void OnDisable()
    {
        Release();
        _system?.Unregister(this);
        _system = null;
    }

    /// <summary>Swaps the action asset (the general one or the touch one); the default map becomes current.</summary>
    public void SetActions(InputActionAsset? asset)
    {
        if (ReferenceEquals(asset, Actions) && ReferenceEquals(asset, _subscribed)) return;
        Release();
        Actions = asset;
        if (_system is not null) TakeUp(asset);
    }

    /// <summary>Enables the named map, disables the others and makes it current; false and a log line for an unknown name.</summary>
    public bool SwitchCurrentMap(string mapName)
    {
        var map = Actions?.FindMap(mapName);
        if (map is null)
        {
            Log.Warning($"{this}: there is no action map '{mapName}' in '{Actions?.Name ?? "(no asset)"}'.", this);
            return false;
        }
        foreach (var m in Actions!.Maps)
            if (m != map) m.Disable();
        if (_system is not null) map.Enable();
        CurrentMap = map;
        return true;
    }

    /// <summary>Switches to a scheme with the given devices (the scheme's own choice of devices when none are given); false when they do not fit.</summary>
    public bool SwitchCurrentControlScheme(string schemeName, params IInputDevice[] devices)
    {
        var scheme = Actions?.FindControlScheme(schemeName);
        if (scheme is null || _system is null)
        {
            Log.Warning($"{this}: there is no control scheme '{schemeName}'.", this);
            return false;
        }
        return TrySwitch(scheme, devices.Length > 0 ? devices[0] : null, devices);
    }

    /// <summary>Rebinds one binding of an action to a path and stores it for the next start; false and a log line when it does not fit.</summary>
    public bool Rebind(string actionId, int bindingIndex, string path)
    {
        var action = FindAction(actionId);
        if (action is null)
        {
            Log.Warning($"{this}: no action '{actionId}' to rebind.", this);
            return false;
        }
        if (!action.ApplyBindingOverride(bindingIndex, path)) return false;
        SaveBindings();
        return true;
    }

    /// <summary>Waits for the player's next control and binds it, storing the result.</summary>
    public InputRebindOperation? StartInteractiveRebind(string actionId, int bindingIndex)
    {
        var action = FindAction(actionId);
        if (action is null || _system is null) return null;
        var op = _system.StartRebind(action, bindingIndex);
        op.Completed += _ => SaveBindings();
        return op;
    }

    /// <summary>Restores every authored binding and forgets the stored rebindings.</summary>
    public void ResetBindings()
    {
        if (Actions is null) return;
        foreach (var map in Actions.Maps)
            foreach (var action in map.Actions)
                for (int i = 0; i < action.Bindings.Count; i++) action.RemoveBindingOverride(i);
        SaveBindings();
    }

    private void SaveBindings()
    {
        if (Actions is not null && EngineContext.Current is { } ctx) InputBindingStore.Save(Actions, ctx.Preferences);
    }

    private void TakeUp(InputActionAsset? asset)
    {
        if (asset is null) return;
        if (_system is not null)
            foreach (var other in _system.Players)
                if (other != this && ReferenceEquals(other._subscribed, asset))
                    Log.Warning($"{this} and {other} share the input asset '{asset.Name}'; its scheme and devices follow whichever switched last.", this);
        _subscribed = asset;
        asset.ActionTriggered += _onTriggered;
        _receivers.Clear();
        if (LoadStoredBindings && EngineContext.Current is { } ctx) InputBindingStore.Load(asset, ctx.Preferences, ctx.Log);
        ChooseInitialScheme();
        if (!string.IsNullOrEmpty(DefaultMap) && asset.FindMap(DefaultMap) is not null) SwitchCurrentMap(DefaultMap);
        else if (asset.Maps.Count > 0) SwitchCurrentMap(asset.Maps[0].Name);
    }

    private void Release()
    {
        if (_subscribed is null) return;
        _subscribed.ActionTriggered -= _onTriggered;
        _subscribed.Disable();
        _subscribed.BindingGroupMask = null;
        _subscribed.DeviceMask = null;
        _subscribed = null;
        CurrentMap = null;
        CurrentScheme = null;
        _paired.Clear();
        _receivers.Clear();
    }

    private void ChooseInitialScheme()
    {
        if (Actions is null || Actions.ControlSchemes.Count == 0) return;
        if (DefaultScheme.Length > 0 && Actions.FindControlScheme(DefaultScheme) is { } preferred && TrySwitch(preferred, null, null)) return;
        foreach (var s in Actions.ControlSchemes)
            if (TrySwitch(s, null, null)) return;
    }

    internal void OnDeviceAdded(IInputDevice device)
    {
        if (CurrentScheme is null && _subscribed is not null) ChooseInitialScheme();
    }

    internal void OnDeviceRemoved(IInputDevice device)
    {
        if (!_paired.Remove(device)) return;
        _system?.RaisePlayerChanged(this, PlayerInputChange.DeviceLost, device);
    }

    internal void OnDeviceUsed(IInputDevice device)
    {
        if (!AutoSwitch || _subscribed is null || Actions is null || Actions.ControlSchemes.Count == 0) return;
        if (_paired.Contains(device)) return;
        foreach (var s in Actions.ControlSchemes)
            if (s.Accepts(device) && TrySwitch(s, device, null)) return;
    }

    /// <summary>Pairs the devices a scheme needs (the given ones first) and makes it current; false when a required device is missing.</summary>
    private bool TrySwitch(InputControlScheme scheme, IInputDevice? preferred, IInputDevice[]? given)
    {
        if (_system is null) return false;
        var chosen = new List<IInputDevice>(scheme.Devices.Count);
        foreach (var req in scheme.Devices)
        {
            IInputDevice? d = null;
            if (given is not null)
                foreach (var g in given)
                    if (_system.StateOf(g) is { } st && st.Matches(req.Layout) && !chosen.Contains(g)) { d = g; break; }
            d ??= _system.FindDeviceFor(req.Layout, preferred);
            if (d is null || chosen.Contains(d))
            {
                if (req.Optional) continue;
                return false;
            }
            chosen.Add(d);
        }
        if (preferred is not null && !chosen.Contains(preferred)) return false;

        bool schemeChanged = scheme != CurrentScheme;
        IInputDevice? newlyPaired = null;
        foreach (var d in chosen)
            if (!_paired.Contains(d)) newlyPaired ??= d;
        if (!schemeChanged && newlyPaired is null && chosen.Count == _paired.Count) return true;

        _paired.Clear();
        _paired.AddRange(chosen);
        CurrentScheme = scheme;
        Actions!.BindingGroupMask = scheme.BindingGroup;
        Actions.DeviceMask = _paired;
        Log.Info($"{Name}: control scheme {scheme.Name} with {DeviceNames()}", this);
        if (schemeChanged)
        {
            _system.RaisePlayerChanged(this, PlayerInputChange.ControlSchemeChanged, preferred);
            var h = ControlsChanged;
            if (h is not null)
            {
                try { h(this); }
                catch (Exception e) { Log.Error($"A controls-changed listener of {this} failed: {e}", this); }
            }
        }
        else _system.RaisePlayerChanged(this, PlayerInputChange.DevicePaired, newlyPaired);
        return true;
    }

    private string DeviceNames()
    {
        var names = new string[_paired.Count];
        for (int i = 0; i < names.Length; i++) names[i] = _paired[i].Name;
        return names.Length == 0 ? "no devices" : string.Join(", ", names);
    }

    private void OnActionTriggered(InputActionContext ctx)
    {
        var h = ActionTriggered;
        if (h is not null)
        {
            try { h(ctx); }
            catch (Exception e) { Log.Error($"An action listener of {this} failed: {e}", this); }
        }
        // A value that the player lets go of reports its rest value; one switched off with its map
        // does not, so a direction held when a menu opens stays the last one the receivers heard.
        bool send = ctx.Phase == InputActionPhase.Performed
            || (ctx.Phase == InputActionPhase.Canceled && ctx.Action.Type == InputActionType.Value && !ctx.ByDisable);
        if (!send || !IsActiveAndEnabled) return;

        int count = SceneObject.Components.Count;
        if (count != _componentCountSeen)
        {
            _receivers.Clear();
            _componentCountSeen = count;
        }
        if (!_receivers.TryGetValue(ctx.Action, out var list))
        {
            list = BuildReceivers(ctx.Action);
            _receivers[ctx.Action] = list;
        }
        var value = ctx.Value;
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var r = ref list[i];
            if (!r.Target.IsActiveAndEnabled) continue;
            try
            {
                if (r.WithValue is not null) r.WithValue(value);
                else r.WithoutValue!();
            }
            catch (Exception e) { SceneObject.Graph?.ReportFailure(r.Target, r.Method.Name, e); }
        }
    }

    private Receiver[] BuildReceivers(InputAction action)
    {
        string name = "On" + action.Name.Replace(" ", "", StringComparison.Ordinal);
        var found = new List<Receiver>();
        foreach (var c in SceneObject.Components)
        {
            var method = ReceiverTable.Of(c.GetType()).Find(name);
            if (method is null) continue;
            if (method.GetParameters().Length == 1)
                found.Add(new Receiver(c, method, method.CreateDelegate<Action<InputValue>>(c), null));
            else
                found.Add(new Receiver(c, method, null, method.CreateDelegate<Action>(c)));
        }
        return found.ToArray();
    }

    private readonly record struct Receiver(Component Target, MethodInfo Method, Action<InputValue>? WithValue, Action? WithoutValue);
}
