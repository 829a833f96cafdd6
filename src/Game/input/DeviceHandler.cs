using Lorestone.Engine.Core;
using Lorestone.Engine.Input;

namespace Lorestone.Game.Input;

/// <summary>
/// Decides once what the game runs on and whether it is played by touch, then follows the player's
/// control-scheme changes to know whether mouse and keyboard or a gamepad (and which family) is in use.
/// </summary>
public sealed class DeviceHandler : Behaviour
{
    /// <summary>How the player plays.</summary>
    public enum InputType { MK = 0, GAMEPAD = 1, TOUCH = 2 }

    /// <summary>The gamepad family in use.</summary>
    public enum GamepadType { Dualshock = 0, XInput = 1, NONE = 2 }

    /// <summary>The device the game runs on.</summary>
    public enum DeviceType { PC = 0, ANDROID_PHONE = 1, ANDROID_TABLET = 2, IPHONE = 3, IPAD = 4, OTHER = 5 }

    /// <summary>UI event object for mouse, keyboard and gamepad; nothing is created when empty.</summary>
    public SceneObject? InputSystem_Default;
    /// <summary>UI event object for touch; nothing is created when empty.</summary>
    public SceneObject? InputSystem_Touch;
    /// <summary>The on-screen touch controls canvas; nothing is created when empty.</summary>
    public SceneObject? InputCanvasTouch;
    /// <summary>Actions for mouse, keyboard and gamepad.</summary>
    public InputActionAsset? GeneralInputActions;
    /// <summary>Actions for touch.</summary>
    public InputActionAsset? TouchInputActions;
    /// <summary>Development switch: treat the device as a touch device.</summary>
    public bool forceTouchInput;

    /// <summary>How the player plays now.</summary>
    public InputType CurrentInput = InputType.MK;
    /// <summary>The gamepad family in use (NONE on mouse and keyboard or touch).</summary>
    public GamepadType CurrentGamepad = GamepadType.Dualshock;
    /// <summary>The device the game runs on.</summary>
    public DeviceType CurrentDevice = DeviceType.PC;

    /// <summary>The input type changed (also raised once before the first frame).</summary>
    public event Action<InputType>? InputTypeChanged;
    /// <summary>The player picked up a gamepad scheme (raised on every switch to one).</summary>
    public event Action<GamepadType>? GamepadTypeChanged;

    [NotSaved] private PlayerInput? _input;
    [NotSaved] private SceneObject? _instantiatedInputSystem;
    [NotSaved] private SceneObject? _instantiatedTouchCanvas;
    [NotSaved] private Action<PlayerInput, PlayerInputChange, IInputDevice?>? _onChange;
    [NotSaved] private bool _subscribed;
    [NotSaved] private bool _switchingScheme;

    /// <summary>The player-input component on this object.</summary>
    public PlayerInput? PlayerInput => _input;

    private static bool OnMobilePlatform => App.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    /// <summary>True on phones and tablets, when played by touch, or when touch is forced.</summary>
    public bool IsOnMobile() => OnMobilePlatform || CurrentInput == InputType.TOUCH || forceTouchInput;

    /// <summary>The forced-touch switch.</summary>
    public bool IsSetToTouch() => forceTouchInput;

    /// <summary>
    /// The touch-controls setting: forces touch input on or off, gives the player the matching action
    /// asset, and brings up (or puts away) the touch controls and their canvas. Without a touchscreen
    /// the mouse's left button stands in for a finger.
    /// </summary>
    public void SetTouch(bool touch)
    {
        if (OnMobilePlatform) return; // a phone is always played by touch
        bool was = forceTouchInput;
        forceTouchInput = touch;
        _input?.SetActions(touch ? TouchInputActions : GeneralInputActions);
        if (was != touch || touch != (CurrentInput == InputType.TOUCH)) ApplyTouchMode(touch);
    }

    private void ApplyTouchMode(bool touch)
    {
        var system = Lorestone.Engine.Input.InputSystem.Current;
        if (system is not null)
        {
            bool realScreen = false;
            foreach (var d in system.Devices)
                if (d.Kind == InputDeviceKind.Touchscreen && d.Name != "Mouse Touchscreen") realScreen = true;
            system.SimulateTouchWithMouse = touch && !realScreen;
        }
        var handler = GetComponent<ITouchInput>();
        if (touch)
        {
            if (_instantiatedTouchCanvas == null && InputCanvasTouch is not null)
            {
                _instantiatedTouchCanvas = SceneObject.Copy(InputCanvasTouch);
                _instantiatedTouchCanvas.Name = "InputCanvas-Touch";
                Objects.KeepAcrossLoads(_instantiatedTouchCanvas);
            }
            _instantiatedTouchCanvas?.SetActive(true);
            if (handler is Component c) c.Enabled = true;
            handler?.GatherReferences();
            CurrentInput = InputType.TOUCH;
            CurrentGamepad = GamepadType.NONE;
            if (_input?.Actions is { ControlSchemes.Count: > 0 } actions && system?.Touchscreen is { } screen)
                _input.SwitchCurrentControlScheme(actions.ControlSchemes[0].Name, screen);
            // Touch takes over where the player is: in play the gestures are on, in a menu off.
            if (GetComponent<GeneralInputHandler>() is { } routing && routing.CurrentMapName == "UI")
                handler?.DisableGameplayInput(false, false, false, false, false);
            else handler?.EnableGameplayInput(true, true, true, true, true);
        }
        else
        {
            handler?.DisableGameplayInput(false, false, false, false, false);
            if (handler is Component c) c.Enabled = false;
            _instantiatedTouchCanvas?.SetActive(false);
            CurrentInput = InputType.MK;
            CurrentGamepad = GamepadType.NONE;
        }
        InputTypeChanged?.Invoke(CurrentInput);
    }

    protected override void OnCreate()
    {
        _input = GetComponent<PlayerInput>(); // 1.

        // 2. device type
        CurrentDevice = App.Platform switch
        {
            RuntimePlatform.IPhone => AppleDevice(App.DeviceModel),
            RuntimePlatform.Android => DeviceType.ANDROID_PHONE,
            _ => DeviceType.PC,
        };

        // Forcing touch is a development aid; a release build never keeps it.
        if (!App.IsDevelopmentBuild) forceTouchInput = false; // 3.

        // 4. touch mode: the touch canvas, its handler and the touch UI input
        if (OnMobilePlatform || forceTouchInput)
        {
            if (_input is not null) _input.AutoSwitch = false;
            if (InputCanvasTouch is not null)
            {
                _instantiatedTouchCanvas = SceneObject.Copy(InputCanvasTouch);
                _instantiatedTouchCanvas.Name = "InputCanvas-Touch";
                Objects.KeepAcrossLoads(_instantiatedTouchCanvas);
            }
            var touch = GetComponent<ITouchInput>();
            if (touch is Component c) c.Enabled = true;
            touch?.GatherReferences();
            CreateUiEventObject(InputSystem_Touch);
            CurrentInput = InputType.TOUCH;
            CurrentGamepad = GamepadType.NONE;
            Log.Info("Touch initialized in Awake. Current Touchscreen: " + (Lorestone.Engine.Input.InputSystem.Current?.Touchscreen?.Name ?? "none"), this);
        }
        else
        {
            // 5.
            CreateUiEventObject(InputSystem_Default);
        }

        // 6. the UI input outlives the scene
        if (_instantiatedInputSystem is not null)
        {
            Objects.KeepAcrossLoads(_instantiatedInputSystem);
            _instantiatedInputSystem.Name = "InputSystem";
        }
        if (_input is not null) _input.Enabled = true;
    }

    private void CreateUiEventObject(SceneObject? template)
    {
        // A scene that brings its own UI event object keeps it.
        if (_instantiatedInputSystem is not null || template is null || Objects.Find("InputSystem") is not null) return;
        _instantiatedInputSystem = SceneObject.Copy(template);
    }

    private DeviceType AppleDevice(string model)
    {
        if (model.StartsWith("iPhone", StringComparison.Ordinal)) return DeviceType.IPHONE;
        if (model.StartsWith("iPad", StringComparison.Ordinal)) return DeviceType.IPAD;
        Log.Info("No fitting apple device detected", this);
        return DeviceType.OTHER;
    }

    protected override void OnStart()
    {
        if (OnMobilePlatform || forceTouchInput)
        {
            StartRoutine(StartTouch());
            return;
        }
        var system = Lorestone.Engine.Input.InputSystem.Current;
        if (system is not null && _input is not null)
        {
            _onChange = InputUser_onChange;
            system.PlayerChanged += _onChange;
            _subscribed = true;
            InputUser_onChange(_input, PlayerInputChange.ControlSchemeChanged, null);
        }
        InputTypeChanged?.Invoke(CurrentInput);
    }

    private System.Collections.IEnumerator StartTouch()
    {
        while (true)
        {
            var system = Lorestone.Engine.Input.InputSystem.Current;
            // 1. a touchscreen may show up late on some devices: ask again in a second
            if (system?.Touchscreen is null)
            {
                Log.Info("Delay Start because no Touchscreen has been found.", this);
                yield return Wait.Seconds(1f);
                continue;
            }
            // 2. the input user may not be ready yet: a re-enable pairs it, else ask again
            if (_input is not null && !_input.IsUserValid)
            {
                _input.Enabled = false;
                _input.Enabled = true;
                if (!_input.IsUserValid)
                {
                    Log.Info("Delay Start because User is not valid yet.", this);
                    yield return Wait.Seconds(1f);
                    continue;
                }
            }
            // 3. with several touchscreens the first in the device list is the real one
            var screen = system.Touchscreen;
            IInputDevice? first = null;
            int count = 0;
            foreach (var d in system.Devices)
            {
                if (d.Kind != InputDeviceKind.Touchscreen) continue;
                first ??= d;
                count++;
            }
            if (count > 1 && first is not null) screen = first;
            // 4.
            if (_input?.Actions is { ControlSchemes.Count: > 0 } actions)
                _input.SwitchCurrentControlScheme(actions.ControlSchemes[0].Name, screen);
            Log.Info("Set Touchscreen in Start to " + screen.Name, this);
            InputTypeChanged?.Invoke(CurrentInput);
            yield break;
        }
    }

    /// <summary>Follows a change of the player's control scheme; every other kind of change is ignored.</summary>
    public void InputUser_onChange(PlayerInput player, PlayerInputChange change, IInputDevice? device)
    {
        if (change != PlayerInputChange.ControlSchemeChanged || _switchingScheme || player != _input || _input is null) return;
        string scheme = _input.CurrentSchemeName;
        var previous = CurrentInput;
        switch (scheme)
        {
            // 1.
            case "MK":
                var system = Lorestone.Engine.Input.InputSystem.Current;
                var mouse = system?.Mouse;
                if (mouse is not null && !Contains(_input.PairedDevices, mouse) && system!.Keyboard is { } keyboard)
                {
                    // Our own switch reports back through the same notification; it is this change.
                    _switchingScheme = true;
                    try { _input.SwitchCurrentControlScheme("MK", keyboard, mouse); }
                    finally { _switchingScheme = false; }
                }
                CurrentInput = InputType.MK;
                CurrentGamepad = GamepadType.NONE;
                App.CursorVisible = true;
                if (previous == InputType.MK) return;
                break;
            // 2.
            case "Dualshock":
                CurrentInput = InputType.GAMEPAD;
                CurrentGamepad = GamepadType.Dualshock;
                GamepadTypeChanged?.Invoke(GamepadType.Dualshock);
                App.CursorVisible = false;
                if (previous == InputType.GAMEPAD) return; // 5. pad to pad: the input type did not change
                break;
            // 3.
            case "XInput":
                CurrentInput = InputType.GAMEPAD;
                CurrentGamepad = GamepadType.XInput;
                GamepadTypeChanged?.Invoke(GamepadType.XInput);
                App.CursorVisible = false;
                if (previous == InputType.GAMEPAD) return;
                break;
            // 4. an unknown pad is shown as an XInput pad; the cursor stays as it is
            default:
                CurrentInput = InputType.GAMEPAD;
                CurrentGamepad = GamepadType.XInput;
                GamepadTypeChanged?.Invoke(GamepadType.XInput);
                if (previous == InputType.GAMEPAD) return;
                break;
        }
        InputTypeChanged?.Invoke(CurrentInput); // 6.
    }

    private static bool Contains(IReadOnlyList<IInputDevice> devices, IInputDevice device)
    {
        for (int i = 0; i < devices.Count; i++)
            if (ReferenceEquals(devices[i], device)) return true;
        return false;
    }

    protected override void OnDestroy()
    {
        if (_subscribed && Lorestone.Engine.Input.InputSystem.Current is { } system && _onChange is not null)
            system.PlayerChanged -= _onChange;
        _subscribed = false;
    }
}
