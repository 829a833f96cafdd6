using Lorestone.Game.Startup;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Game.Character;

namespace Lorestone.Game.Input;

/// <summary>
/// Turns the player's actions into the game's nine input notifications, switches between the
/// gameplay map "Default" and the menu map "UI", and sets the frame rate. On touch devices the touch
/// controls raise the same notifications, so listeners never care where input came from.
/// </summary>
public sealed class GeneralInputHandler : Behaviour
{
    /// <summary>Actions whose cancellation means the run button was released.</summary>
    public List<InputActionReference> RunActionReference = new();
    /// <summary>Actions whose cancellation means the hold button was released.</summary>
    public List<InputActionReference> ActionHoldReference = new();

    /// <summary>The current move vector, every frame.</summary>
    public event Action<Vector2>? MoveAction;
    /// <summary>Jump pressed.</summary>
    public event Action? JumpAction;
    /// <summary>Run pressed (true) or released (false).</summary>
    public event Action<bool>? RunAction;
    /// <summary>Action pressed.</summary>
    public event Action? ActionAction;
    /// <summary>Hold begun (true) or released (false).</summary>
    public event Action<bool>? ActionHold;
    /// <summary>Secondary action pressed.</summary>
    public event Action? SecondaryAction;
    /// <summary>Pause pressed.</summary>
    public event Action? PauseAction;
    /// <summary>Cancel pressed.</summary>
    public event Action? CancelAction;
    /// <summary>Menu navigation input.</summary>
    public event Action? UINavigateAction;

    /// <summary>Device detection on the same object.</summary>
    public DeviceHandler? DeviceHandler;

    private const string DefaultMap = "Default";
    private const string UiMap = "UI";
    private const string NavigateAction = "Navigate";

    private PlayerInput? _input;
    private Vector2 _currentMoveInput;
    private Vector2 _moveInputBeforeMapSwitch;
    private string _currentMapName = "";
    private ITouchInput? _touchInputHandler;
    private CharacterMovement? _charMovement;
    private Action<Scene>? _onSceneLoaded;
    private Action<InputActionContext>? _onRunCanceled;
    private Action<InputActionContext>? _onHoldCanceled;
    private readonly List<InputAction> _runActions = new();
    private readonly List<InputAction> _holdActions = new();

    /// <summary>The name of the map last switched to (empty before the first switch).</summary>
    public string CurrentMapName => _currentMapName;

    /// <summary>The move vector raised each frame.</summary>
    public Vector2 CurrentMoveInput => _currentMoveInput;

    protected override void OnCreate()
    {
        DeviceHandler = GetComponent<DeviceHandler>();
        _input = GetComponent<PlayerInput>();
        _charMovement = GameService.Instance?.CharacterMovement;
        if (App.RefreshRate > 0) App.TargetFrameRate = App.RefreshRate;
        _touchInputHandler = GetComponent<ITouchInput>();
        // Binding hints name their keys in the player's language.
        if (InputSystem.Current is { } inputSystem) inputSystem.ControlNameText ??= ControlNames.InLanguage;
        // Off touch devices the touch controls wait switched off: the touch-controls setting can turn them on.
        if ((DeviceHandler is null || !DeviceHandler.IsOnMobile()) && _touchInputHandler is Component c) c.Enabled = false;
        var scenes = EngineContext.Current?.Scenes;
        if (scenes is not null)
        {
            _onSceneLoaded = SceneManager_sceneLoaded;
            scenes.SceneLoaded += _onSceneLoaded;
        }
    }

    private void SceneManager_sceneLoaded(Scene scene)
    {
        if (_charMovement == null) _charMovement = GameService.Instance?.CharacterMovement;
    }

    protected override void OnStart()
    {
        Objects.KeepAcrossLoads(SceneObject);
        _onRunCanceled = _ => OnRun_Canceled();
        _onHoldCanceled = _ => OnActionHold_Canceled();
        Subscribe(RunActionReference, _runActions, _onRunCanceled);
        Subscribe(ActionHoldReference, _holdActions, _onHoldCanceled);
    }

    private static void Subscribe(List<InputActionReference> references, List<InputAction> into, Action<InputActionContext> handler)
    {
        foreach (var r in references)
        {
            var action = r?.Resolve();
            if (action is null) continue;
            action.Canceled += handler;
            into.Add(action);
        }
    }

    protected override void OnUpdate() => MoveAction?.Invoke(_currentMoveInput);

    protected override void OnDestroy()
    {
        if (_onSceneLoaded is not null && EngineContext.Current?.Scenes is { } scenes) scenes.SceneLoaded -= _onSceneLoaded;
        foreach (var a in _runActions) a.Canceled -= _onRunCanceled;
        foreach (var a in _holdActions) a.Canceled -= _onHoldCanceled;
        _runActions.Clear();
        _holdActions.Clear();
    }

    // Receivers, called by the player-input component for the actions of the same name.

    private void OnMove(InputValue value) => _currentMoveInput = value.ReadVector2();

    private void OnJump(InputValue value)
    {
        if (value.IsPressed) JumpAction?.Invoke();
    }

    private void OnRun(InputValue value)
    {
        if (_charMovement == null || _charMovement.OverrideInput) return;
        RunAction?.Invoke(value.IsPressed);
    }

    /// <summary>The run button was released.</summary>
    public void OnRun_Canceled()
    {
        if (_charMovement == null || _charMovement.OverrideInput) return;
        RunAction?.Invoke(false);
    }

    private void OnAction(InputValue value)
    {
        if (!value.IsVector && value.Float == 0f) return; // a release
        ActionAction?.Invoke();
    }

    private void OnActionHold(InputValue value) => ActionHold?.Invoke(true);

    /// <summary>The hold button was released.</summary>
    public void OnActionHold_Canceled() => ActionHold?.Invoke(false);

    private void OnSecondaryAction(InputValue value)
    {
        if (!value.IsVector && value.Float == 0f) return;
        SecondaryAction?.Invoke();
    }

    private void OnPause() => PauseAction?.Invoke();

    private void OnCancel() => CancelAction?.Invoke();

    private void OnNavigate() => UINavigateAction?.Invoke();

    /// <summary>Switches to the gameplay map ("Default") or the menu map ("UI"); a direction held in the menu carries over.</summary>
    public void SwitchMap(string mapName)
    {
        // 1. our player input needs no camera; 2. touch mode
        if (DeviceHandler is not null && DeviceHandler.IsOnMobile())
        {
            // Touch controls stand in for the maps on touch devices.
            if (mapName == UiMap)
            {
                _touchInputHandler?.DisableGameplayInput(false, false, false, false, false);
                _currentMapName = UiMap;
            }
            else if (mapName == DefaultMap)
            {
                _touchInputHandler?.EnableGameplayInput(true, true, true, true, true);
                _currentMapName = DefaultMap;
            }
            _currentMoveInput = Vector2.Zero;
            return;
        }

        // 3. the action maps
        if (_currentMapName == mapName) return;
        if (_input is null || _input.Actions is null)
        {
            Log.Warning("No player input to switch the action map to " + mapName, this);
            return;
        }
        // 3.1 leaving the menu map: a direction held there becomes movement
        if (_input.CurrentMap?.Name == UiMap)
        {
            _currentMoveInput = Vector2.Zero;
            _moveInputBeforeMapSwitch = _input.Actions.FindAction(UiMap + "/" + NavigateAction)?.ReadVector2() ?? Vector2.Zero;
        }
        else
        {
            _moveInputBeforeMapSwitch = Vector2.Zero;
        }
        // 3.2 one map on, the rest off
        if (!_input.SwitchCurrentMap(mapName)) return;
        _currentMapName = mapName;
        // 3.3
        _currentMoveInput += _moveInputBeforeMapSwitch;
    }

    // The touch controls raise the same notifications as the actions.
    internal void RaiseMove(Vector2 move) => MoveAction?.Invoke(move);
    internal void RaiseJump() => JumpAction?.Invoke();
    internal void RaiseRun(bool started) => RunAction?.Invoke(started);
    internal void RaiseAction() => ActionAction?.Invoke();
    internal void RaiseActionHold(bool started) => ActionHold?.Invoke(started);
    internal void RaiseSecondaryAction() => SecondaryAction?.Invoke();

    /// <summary>True when the player uses a gamepad.</summary>
    public bool HasGamepad() => DeviceHandler is not null && DeviceHandler.CurrentInput == DeviceHandler.InputType.GAMEPAD;

    /// <summary>True on touch devices (see <see cref="Input.DeviceHandler.IsOnMobile"/>).</summary>
    public bool IsOnMobile() => DeviceHandler is not null && DeviceHandler.IsOnMobile();

    /// <summary>The player-input component.</summary>
    public PlayerInput? GetPlayerInput() => _input;

    /// <summary>The touch controls, or nothing (with an error line) when the game is not played by touch.</summary>
    public ITouchInput? GetTouchHandler()
    {
        if (_touchInputHandler is Component c && c == null) _touchInputHandler = null;
        if (_touchInputHandler is null || !IsOnMobile())
            Log.Error("TouchInputHandler is not set. Current Input is: " + (DeviceHandler?.CurrentInput.ToString() ?? "unknown"), this);
        return _touchInputHandler;
    }

    /// <summary>A fresh, enabled action that any key, button, stick or tap performs; give it back with <see cref="ReleaseAnyKeyAction"/>.</summary>
    public InputAction GenerateAnyKeyAction()
    {
        var action = new InputAction("AnyKey");
        if (IsOnMobile())
        {
            action.AddBinding("<Touchscreen>/touch*/press");
        }
        else
        {
            action.AddBinding("<Gamepad>/leftStick");
            action.AddBinding("<Gamepad>/rightStick");
            action.AddBinding("<Gamepad>/buttonWest");
            action.AddBinding("<Gamepad>/buttonSouth");
            action.AddBinding("<keyboard>/w");
            action.AddBinding("<keyboard>/a");
            action.AddBinding("<keyboard>/s");
            action.AddBinding("<keyboard>/d");
            action.AddBinding("<keyboard>/space");
            action.AddBinding("<pointer>/press");
        }
        action.Enable();
        return action;
    }

    /// <summary>Disables and disposes an action made by <see cref="GenerateAnyKeyAction"/>.</summary>
    public void ReleaseAnyKeyAction(InputAction? action)
    {
        if (action is null) return;
        action.Disable();
        action.Dispose();
    }
}
