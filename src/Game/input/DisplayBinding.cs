using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.UI;
using Lorestone.Game.Localization;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Input;

/// <summary>
/// A label that names the control an action is bound to ("Space", "A", "W/A/S/D", or the parts of a
/// composite joined by "and"), rewritten when the player switches devices so hints name the right
/// control. A fixed scheme shows that scheme's controls whatever is in use (the controls page).
/// </summary>
public sealed class DisplayBinding : Behaviour
{
    public InputActionReference? ActionReference;

    /// <summary>List the bindings at <see cref="CompositeIndeces"/> together.</summary>
    public bool IsComposite;

    public int[] CompositeIndeces = Array.Empty<int>();

    /// <summary>Write the display as text; when false nothing is written.</summary>
    public bool AsText = true;

    /// <summary>A control scheme ("MK", "Dualshock", "XInput"); empty follows the device in use.</summary>
    public string Scheme = "";

    /// <summary>One part of the scheme's first composite ("up", "left"...); empty shows the whole action.</summary>
    public string Part = "";

    [NotSaved] private TextLabel? _text;
    [NotSaved] private DeviceHandler? _devices;
    [NotSaved] private LocalizationManager? _texts;
    [NotSaved] private EventHandler? _onLanguage;

    /// <summary>The text shown now.</summary>
    public string Shown => _text?.Text ?? "";

    protected override void OnStart()
    {
        _text = GetComponent<TextLabel>();
        _devices = GameService.Instance?.InputHandler?.DeviceHandler;
        if (_devices != null)
        {
            _devices.InputTypeChanged += DisplayBinding_inputTypeChanged;
            _devices.GamepadTypeChanged += OnGamepadTypeChanged;
        }
        _texts = LocalizationManager.Instance;
        if (_texts != null)
        {
            _onLanguage = (_, _) => UpdateBindingDisplay();
            _texts.LanguageChanged += _onLanguage;
        }
        UpdateBindingDisplay();
    }

    protected override void OnEnable()
    {
        if (_text != null) UpdateBindingDisplay(); // a rebinding may have happened while hidden
    }

    // Removed with the label: a listener left on the persistent device handler would outlive it.
    protected override void OnDestroy()
    {
        if (_texts != null && _onLanguage != null) _texts.LanguageChanged -= _onLanguage;
        if (_devices == null) return;
        _devices.InputTypeChanged -= DisplayBinding_inputTypeChanged;
        _devices.GamepadTypeChanged -= OnGamepadTypeChanged;
    }

    public void DisplayBinding_inputTypeChanged(DeviceHandler.InputType type) => UpdateBindingDisplay();

    private void OnGamepadTypeChanged(DeviceHandler.GamepadType type) => UpdateBindingDisplay();

    /// <summary>Rewrites the text from the action's current bindings.</summary>
    public void UpdateBindingDisplay()
    {
        if (!AsText || _text == null) return;
        var action = ActionReference?.Resolve();
        if (action is null)
        {
            _text.Text = "";
            return;
        }
        string? scheme = Scheme.Length > 0 ? Scheme : CurrentScheme();
        if (Part.Length > 0)
        {
            int part = ControlsRebinder.BindingIndex(action, scheme ?? "MK", Part);
            _text.Text = part < 0 ? "" : action.GetBindingDisplayString(part, scheme);
            return;
        }
        if (action.Bindings.Count > 1 && IsComposite && CompositeIndeces.Length > 0)
        {
            var texts = LocalizationManager.Instance;
            string and = texts is not null && texts.KeyExists("binding_and") ? texts.GetText("binding_and") : "and";
            var sb = new System.Text.StringBuilder();
            for (int i = 0; i < CompositeIndeces.Length; i++)
            {
                int index = CompositeIndeces[i];
                if (index < 0 || index >= action.Bindings.Count) continue; // a stale index after the asset changed
                if (sb.Length > 0) sb.Append(' ').Append(and).Append(' ');
                sb.Append(action.GetBindingDisplayString(index, scheme));
            }
            _text.Text = sb.ToString();
            return;
        }
        _text.Text = action.GetBindingDisplayString(scheme);
    }

    private string? CurrentScheme()
    {
        var devices = _devices ?? GameService.Instance?.InputHandler?.DeviceHandler;
        if (devices is null) return null;
        if (devices.CurrentInput != DeviceHandler.InputType.GAMEPAD) return "MK";
        return devices.CurrentGamepad == DeviceHandler.GamepadType.Dualshock ? "Dualshock" : "XInput";
    }
}
