using Lorestone.Engine.Animation;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.UI;
using Lorestone.Game.Input;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Menus;

/// <summary>
/// One control prompt in the world, for one kind of input (keys and mouse, pad, touch): visible only
/// while that input is in use, with the picture of the connected pad family for pad prompts, played
/// by its animator's "Play" switch.
/// </summary>
public sealed class TutorialAnimation : Behaviour
{
    public DeviceHandler.InputType Input = DeviceHandler.InputType.MK;
    public Image? GamepadSensitiveImage;
    public Sprite? Sprite_XInput;
    public Sprite? Sprite_Dualshock;

    [NotSaved] private UIGroup? _cg;
    [NotSaved] private Animator? _animator;
    [NotSaved] private DeviceHandler? _devices;

    public UIGroup? Group => _cg;

    /// <summary>Whether the prompt's animation is asked to play.</summary>
    public bool Playing => _animator != null ? _animator.GetBool("Play") : _playing;

    [NotSaved] private bool _playing;

    protected override void OnCreate()
    {
        _animator = GetComponent<Animator>();
        // Touch prompts fade with their parent (the touch overlay's group).
        _cg = Input == DeviceHandler.InputType.TOUCH ? Transform.Parent?.SceneObject.GetComponent<UIGroup>() : GetComponent<UIGroup>();
    }

    protected override void OnStart()
    {
        _devices = GameService.Instance?.InputHandler?.DeviceHandler;
        if (_devices != null)
        {
            if (IsGamepad())
            {
                _devices.GamepadTypeChanged += OnChangeGamepadType;
                OnChangeGamepadType(_devices.CurrentGamepad);
            }
            _devices.InputTypeChanged += OnInputTypeChanged;
        }
        Hide();
        OnInputTypeChanged(_devices?.CurrentInput ?? DeviceHandler.InputType.MK);
    }

    protected override void OnDestroy()
    {
        if (_devices == null) return;
        _devices.GamepadTypeChanged -= OnChangeGamepadType;
        _devices.InputTypeChanged -= OnInputTypeChanged;
    }

    public bool IsGamepad() => Input == DeviceHandler.InputType.GAMEPAD;

    public void OnInputTypeChanged(DeviceHandler.InputType type)
    {
        if (_cg != null) _cg.Alpha = type == Input ? 1f : 0f;
    }

    public void OnChangeGamepadType(DeviceHandler.GamepadType type)
    {
        if (GamepadSensitiveImage == null) return;
        GamepadSensitiveImage.Sprite = type == DeviceHandler.GamepadType.Dualshock ? Sprite_Dualshock : Sprite_XInput;
    }

    public void Show()
    {
        var current = _devices?.CurrentInput ?? DeviceHandler.InputType.MK;
        if (current == Input && _cg != null && _cg.Alpha == 0f) _cg.Alpha = 1f;
        SetPlay(true);
    }

    public void Hide() => SetPlay(false);

    private void SetPlay(bool on)
    {
        _playing = on;
        _animator?.SetBool("Play", on);
    }
}
