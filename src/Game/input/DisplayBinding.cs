using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.UI;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Input;

/// <summary>
/// A label that shows the control an action is bound to ("Space", "A", "W/A/S/D" for a composite):
/// for a fixed scheme, or for the device the player uses now, following device changes.
/// </summary>
public sealed class DisplayBinding : Behaviour
{
    /// <summary>"Map/Action", for example "Default/Jump".</summary>
    public string Action = "";

    /// <summary>A control scheme ("MK", "Dualshock", "XInput"); empty follows the current device.</summary>
    public string Scheme = "";

    [NotSaved] private TextLabel? _label;
    [NotSaved] private DeviceHandler? _devices;

    /// <summary>The text shown now.</summary>
    public string Shown => _label?.Text ?? "";

    protected override void OnCreate() => _label = GetComponent<TextLabel>();

    protected override void OnStart()
    {
        _devices = GameService.Instance?.InputHandler?.DeviceHandler;
        if (_devices != null)
        {
            _devices.InputTypeChanged += OnInputTypeChanged;
            _devices.GamepadTypeChanged += OnGamepadTypeChanged;
        }
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy()
    {
        if (_devices == null) return;
        _devices.InputTypeChanged -= OnInputTypeChanged;
        _devices.GamepadTypeChanged -= OnGamepadTypeChanged;
    }

    private void OnInputTypeChanged(DeviceHandler.InputType _) => Refresh();

    private void OnGamepadTypeChanged(DeviceHandler.GamepadType _) => Refresh();

    /// <summary>Reads the binding again (after a rebinding or a device change).</summary>
    public void Refresh()
    {
        if (_label == null) return;
        var asset = GameService.Instance?.InputHandler?.GetPlayerInput()?.Actions;
        var action = asset?.FindAction(Action);
        if (action is null)
        {
            _label.Text = "";
            return;
        }
        _label.Text = action.GetBindingDisplayString(Scheme.Length > 0 ? Scheme : CurrentScheme());
    }

    private string? CurrentScheme()
    {
        var devices = _devices ?? GameService.Instance?.InputHandler?.DeviceHandler;
        if (devices is null) return null;
        if (devices.CurrentInput != DeviceHandler.InputType.GAMEPAD) return "MK";
        return devices.CurrentGamepad == DeviceHandler.GamepadType.Dualshock ? "Dualshock" : "XInput";
    }
}
