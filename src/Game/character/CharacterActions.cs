using Lorestone.Game.Startup;
using System.Collections;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Game.Core;
using Lorestone.Game.Input;
using Lorestone.Game.World;

namespace Lorestone.Game.Character;

/// <summary>
/// Turns the action and hold-action input into calls on the interactable the character stands in,
/// and runs the idle blink and the occasional idle variant.
/// </summary>
public sealed class CharacterActions : Behaviour
{
    [EditorField] private bool _blink = true;
    [EditorField] private Vector2 _idleBlinkTimer = new(2f, 5f); // seconds between blinks: about as often as people blink when calm
    [EditorField] private bool _idleVariants = true;
    [EditorField] private Vector2 _idleVariantsTime = new(12f, 25f); // seconds of standing before a fidget: rare enough not to distract
    [NotSaved] private float _idleVariantTimer = 20f; // redrawn at start; only a sane first value
    private bool _holding;
    private HoldableTrigger? _lastSyncPoint;
    private bool _blockInteractOnTouch;

    private GeneralInputHandler? _input;
    private CharacterStates? _states;
    private CharacterAnimation? _animation;
    private CharacterMovement? _characterMovement;
    private CharacterSounds? _sounds;
    private Routine? _blinkRoutine;
    private Routine? _idleRoutine;
    private Action? _onAction;
    private Action<bool>? _onHold;
    private Action? _onCancel;
    private Action? _onResetIdle;
    private Action? _onStartupFinished;
    private ISceneStartup? _startup;

    /// <summary>True while a hold action is in progress.</summary>
    public bool IsHolding => _holding;

    protected override void OnCreate()
    {
        _sounds = GetComponent<CharacterSounds>();
    }

    protected override void OnStart()
    {
        var service = GameService.Instance;
        _states = service?.CharacterStates;
        _animation = service?.CharacterAnimation;
        _characterMovement = service?.CharacterMovement;
        _input = service?.InputHandler;
        if (_input is not null)
        {
            _onAction = Action;
            _onHold = ActionHoldReactor;
            _onCancel = CancelAction;
            _input.ActionAction += _onAction;
            _input.ActionHold += _onHold;
            _input.CancelAction += _onCancel;
        }
        _blinkRoutine = StartRoutine(IdleBlink());
        _idleRoutine = StartRoutine(IdleVariants());
        if (_states is not null)
        {
            _onResetIdle = ResetIdleTime;
            _states.InputBlockedEvent.AddListener(_onResetIdle);
            _states.InputUnblockedEvent.AddListener(_onResetIdle);
            _states.LandEvent.AddListener(_onResetIdle);
        }
        _startup = Objects.FindFirst<ISceneStartup>();
        if (_startup is not null)
        {
            _onStartupFinished = OnStartupFinished;
            _startup.StartupFinished += _onStartupFinished;
        }
        else
        {
            if (HWLog.CanLog(this)) Log.Error("No SceneStartup could be found!", this);
            // No opening will hide the loading screen either: the player would move behind it.
            LoadingScreen.Instance?.Hide();
            if (_states is not null) _states.BlockMoveAndJump = false;
        }
    }

    protected override void OnDestroy()
    {
        if (_input != null)
        {
            if (_onAction is not null) _input.ActionAction -= _onAction;
            if (_onHold is not null) _input.ActionHold -= _onHold;
            if (_onCancel is not null) _input.CancelAction -= _onCancel;
        }
        if (_states != null && _onResetIdle is not null)
        {
            _states.InputBlockedEvent.RemoveListener(_onResetIdle);
            _states.InputUnblockedEvent.RemoveListener(_onResetIdle);
            _states.LandEvent.RemoveListener(_onResetIdle);
        }
        if (_startup is not null && _onStartupFinished is not null) _startup.StartupFinished -= _onStartupFinished;
    }

    protected override void OnUpdate()
    {
        if (!_holding || _states is null) return;
        if (_states.CurrentInteractable != null) _states.CurrentInteractable.OnInteract();
        else OnActionHoldCanceled();
    }

    /// <summary>The action button: interacts with the current interactable when allowed.</summary>
    public void Action()
    {
        var states = _states;
        // 1. not while blocked or in the air; on touch not while running, so a tap to run is not a tap to use
        if (states is null || states.BlockInteract || !states.IsGrounded) return;
        bool running = _characterMovement is not null && _characterMovement.IsRunning();
        if (_input?.DeviceHandler?.CurrentInput == DeviceHandler.InputType.TOUCH && (running || _blockInteractOnTouch)) return;
        var interactable = states.CurrentInteractable;
        if (interactable == null || interactable is HoldableTrigger) return; // 2. holdables answer the hold only
        // 3. the reach gesture, unless running or sitting at a lorestone
        if (!running && !states.LorestoneActive)
            _animation?.TriggerSideAnimation(PlayerAnimation.GenericInteract_Left, PlayerAnimation.InteractionTrack, true);
        // 4.
        if (string.IsNullOrEmpty(interactable.customInteractSound)) _sounds?.PlayInteract();
        else _sounds?.PlayInteract(interactable.customInteractSound);
        interactable.OnInteract(); // 5.
        DrawIdleTimer();
    }

    /// <summary>The hold button went down (true) or up (false).</summary>
    public void ActionHoldReactor(bool started)
    {
        if (started) OnActionHold();
        else OnActionHoldCanceled();
    }

    /// <summary>The cancel button; the character does nothing with it.</summary>
    public void CancelAction() { }

    /// <summary>Puts the next idle variant a fresh random interval away.</summary>
    public void ResetIdleTime() => DrawIdleTimer();

    /// <summary>The scene handed control to the player.</summary>
    public void OnStartupFinished() => DrawIdleTimer();

    /// <summary>Refuses the action on touch input while set.</summary>
    public void BlockInteract(bool block) => _blockInteractOnTouch = block;

    /// <summary>Starts a hold on the current holdable.</summary>
    public void OnActionHold()
    {
        if (_holding || _states?.CurrentInteractable is not HoldableTrigger holdable || holdable == null) return;
        _holding = true;
        _lastSyncPoint = holdable;
    }

    /// <summary>Ends a running hold.</summary>
    public void OnActionHoldCanceled()
    {
        if (!_holding) return;
        _holding = false;
        if (_states?.CurrentInteractable is HoldableTrigger current && current != null)
        {
            current.OnInteractionCanceled();
            return;
        }
        if (_lastSyncPoint == null)
        {
            Log.Error("_lastSyncPoint is already null. I don't know which one to cancel..", this);
            return;
        }
        _lastSyncPoint.OnInteractionCanceled();
        _lastSyncPoint = null;
    }

    private void DrawIdleTimer() => _idleVariantTimer = Rand.Range(_idleVariantsTime.X, _idleVariantsTime.Y);

    // One wait for every blink: the loop runs all the time, walking included.
    private readonly SecondsWait _blinkWait = new();

    private IEnumerator IdleBlink()
    {
        if (!_blink) yield break;
        while (true)
        {
            _blinkWait.Seconds = Rand.Range(_idleBlinkTimer.X, _idleBlinkTimer.Y);
            yield return _blinkWait;
            if (_states is not null && !_states.IsWalking && !_states.BlockMoveAndJump)
                _animation?.TriggerSideAnimation(PlayerAnimation.Blink, PlayerAnimation.EmotionTrack, false);
        }
    }

    private IEnumerator IdleVariants()
    {
        DrawIdleTimer();
        if (!_idleVariants) yield break;
        while (true)
        {
            var states = _states;
            if (states is not null)
            {
                // 1. standing free: count down to a fidget
                if (!states.IsWalking && !states.IsOnLadder && !states.BlockMoveAndJump)
                {
                    _idleVariantTimer -= GameTime.DeltaTime;
                    if (_idleVariantTimer < 0f)
                    {
                        _animation?.TriggerAnimation(Rand.Range(0, 2) == 0 ? PlayerAnimation.Idle_00 : PlayerAnimation.Idle_01);
                        DrawIdleTimer();
                    }
                }
                // 2. sitting at a lorestone has its own fidget
                else if (states.LorestoneActive)
                {
                    _idleVariantTimer -= GameTime.DeltaTime;
                    if (_idleVariantTimer < 0f)
                    {
                        _animation?.TriggerAnimation(PlayerAnimation.SittingIdle_00);
                        DrawIdleTimer();
                    }
                }
                // 3. walking keeps the next fidget at least the shortest wait away
                if (states.IsWalking && !states.LorestoneActive && _idleVariantTimer < _idleVariantsTime.X) DrawIdleTimer();
            }
            yield return null;
        }
    }
}
