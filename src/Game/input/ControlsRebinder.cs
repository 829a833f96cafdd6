using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.UI;
using Lorestone.Game.Localization;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Input;

/// <summary>
/// Rebinds the game's actions from the controls page: waits for the next key or pad button, refuses
/// one that another action already uses (naming that action), keeps an action's twin (tap and hold
/// share their controls) in step, stores every change, and resets all to the authored defaults.
/// </summary>
public sealed class ControlsRebinder : Behaviour
{
    public const string GameplayMap = "Default";
    private const string MenuMap = "UI";

    /// <summary>Where the outcome is written ("Press a key...", "Already used by Jump").</summary>
    public TextLabel? Message;

    [NotSaved] private InputRebindOperation? _operation;
    [NotSaved] private string? _previousPath;
    [NotSaved] private PlayerInput? _player;
    [NotSaved] private readonly List<InputAction> _suspended = new();
    [NotSaved] private Selectable? _selectedBefore;
    [NotSaved] private string? _releaseControl;
    [NotSaved] private double _resumeBy;

    /// <summary>True while waiting for the player's control.</summary>
    public bool IsWaiting => _operation is { IsDone: false };

    /// <summary>Waiting, or just done: the key that ended it (Escape) must not also close the menu.</summary>
    public bool Busy => IsWaiting || _suspended.Count > 0 || GameTime.FrameCount - _endedFrame <= 1;

    [NotSaved] private int _endedFrame = int.MinValue / 2;

    /// <summary>The last outcome, for the label and for tests.</summary>
    public string LastMessage { get; private set; } = "";

    // Actions that share their controls by design: rebinding one rebinds the other.
    private static readonly (string A, string B)[] Twins = [("Action", "ActionHold")];

    protected override void OnDestroy()
    {
        _operation?.Cancel();
        ResumeMenus();
    }

    /// <summary>The index of the binding shown for a scheme: its first plain binding, or the named part of its first composite.</summary>
    public static int BindingIndex(InputAction action, string scheme, string part = "")
    {
        for (int i = 0; i < action.Bindings.Count; i++)
        {
            var b = action.Bindings[i];
            if (!b.InGroup(scheme) && !(b.IsPartOfComposite && i > 0 && action.Bindings[FindHead(action, i)].InGroup(scheme))) continue;
            if (part.Length == 0 ? !b.IsComposite && !b.IsPartOfComposite : b.IsPartOfComposite && b.PartName == part) return i;
        }
        return -1;
    }

    private static int FindHead(InputAction action, int part)
    {
        for (int i = part; i >= 0; i--) if (action.Bindings[i].IsComposite) return i;
        return 0;
    }

    /// <summary>Starts waiting for the control that becomes the action's binding in a scheme; false when there is nothing to rebind.</summary>
    public bool StartRebind(string actionName, string scheme, string part = "")
    {
        var player = Player();
        var action = player?.Actions?.FindAction(GameplayMap + "/" + actionName);
        if (player is null || action is null) return Say(Text("rebind_unknown", "There is no such action."));
        int index = BindingIndex(action, scheme, part);
        if (index < 0) return Say(Text("rebind_unknown", "There is no such action."));
        _operation?.Cancel();
        _previousPath = action.Bindings[index].OverridePath;
        _operation = player.StartInteractiveRebind(action.Map!.Name + "/" + action.Name, index);
        if (_operation is null) return false;
        _operation.Completed += op => { Ended(op.BoundPath); Finish(player, op, scheme); };
        _operation.Cancelled += _ => { Ended("<Keyboard>/escape"); Say(Text("rebind_cancelled", "Nothing changed.")); };
        SuspendMenus(player);
        Say(Text("rebind_waiting", "Press the new control (Escape keeps the old one)."));
        return true;
    }

    /// <summary>Binds a control directly (for scripted rebinding and tests), with the same conflict rule.</summary>
    public bool Rebind(string actionName, string scheme, string path, string part = "")
    {
        var player = Player();
        var action = player?.Actions?.FindAction(GameplayMap + "/" + actionName);
        if (player is null || action is null) return Say(Text("rebind_unknown", "There is no such action."));
        int index = BindingIndex(action, scheme, part);
        if (index < 0) return Say(Text("rebind_unknown", "There is no such action."));
        if (Clash(action, index, path, scheme) is { } other) return Say(Clashes(other));
        player.Rebind(action.Map!.Name + "/" + action.Name, index, path);
        FollowTwins(player, action, index, path);
        return Say(Text("rebind_done", "Saved."), true);
    }

    /// <summary>Every action back to its authored controls; the stored changes are forgotten.</summary>
    public void ResetToDefaults()
    {
        _operation?.Cancel();
        Player()?.ResetBindings();
        Refresh();
        Say(Text("rebind_reset", "All controls are back to their defaults."));
    }

    // While waiting, the menu's own actions rest: the stick or key being bound must not also move the
    // selection or press the button. Enabled again, they wait for the bound control's release.
    private void SuspendMenus(PlayerInput player)
    {
        ResumeMenus();
        _selectedBefore = EventSystem.Current?.CurrentSelected;
        var ui = player.Actions?.FindMap(MenuMap);
        if (ui is null) return;
        foreach (var a in ui.Actions)
            if (a.Enabled) { a.Disable(); _suspended.Add(a); }
    }

    private void Ended(string? control)
    {
        _endedFrame = GameTime.FrameCount;
        _releaseControl = control;
        _resumeBy = GameTime.UnscaledTime + 2f; // a control that never reads as let go must not leave the menu dead
    }

    // The menu's actions come back once the control that ended the wait is let go, or its
    // press would go on to move the selection or press the button.
    protected override void OnUpdate()
    {
        if (_suspended.Count == 0 || IsWaiting) return;
        if (GameTime.UnscaledTime >= _resumeBy || !Held(_releaseControl)) ResumeMenus();
    }

    private static bool Held(string? control)
    {
        if (control is null || InputSystem.Current is not { } input) return false;
        if (!InputPath.TryParse(control, out var path, out _)) return false;
        var device = path.Layout switch
        {
            "Keyboard" => input.Keyboard,
            "Mouse" => input.Mouse,
            _ => input.Gamepad,
        };
        return device is not null && input.ReadControl(device, path.Control).Length() > 0.2f;
    }

    private void ResumeMenus()
    {
        if (_suspended.Count == 0) return;
        foreach (var a in _suspended) a.Enable();
        _suspended.Clear();
        if (_selectedBefore != null && EventSystem.Current is { } events) events.SetSelected(_selectedBefore);
        _selectedBefore = null;
    }

    private void Finish(PlayerInput player, InputRebindOperation op, string scheme)
    {
        var action = op.Action;
        string path = op.BoundPath ?? "";
        if (Clash(action, op.BindingIndex, path, scheme) is { } other)
        {
            // Put the old control back, stored too: the rebinding already saved the new one.
            if (_previousPath is null)
            {
                action.RemoveBindingOverride(op.BindingIndex);
                player.Rebind(action.Map!.Name + "/" + action.Name, op.BindingIndex, action.Bindings[op.BindingIndex].Path);
            }
            else player.Rebind(action.Map!.Name + "/" + action.Name, op.BindingIndex, _previousPath);
            Say(Clashes(other));
            Refresh();
            return;
        }
        FollowTwins(player, action, op.BindingIndex, path);
        Say(Text("rebind_done", "Saved."));
        Refresh();
    }

    // The binding of the same scheme already on this control, if any: another gameplay action's, or
    // another of this action's own (a direction on two keys, or two directions on one key, cancel
    // out). The twins of an action share their controls on purpose.
    private static (InputAction Action, int Index)? Clash(InputAction action, int index, string path, string scheme)
    {
        var map = action.Map;
        if (map is null) return null;
        foreach (var other in map.Actions)
        {
            if (other != action && AreTwins(action.Name, other.Name)) continue;
            for (int i = 0; i < other.Bindings.Count; i++)
            {
                if (other == action && i == index) continue;
                var b = other.Bindings[i];
                if (b.IsComposite) continue;
                bool inScheme = b.InGroup(scheme) || (b.IsPartOfComposite && other.Bindings[FindHead(other, i)].InGroup(scheme));
                if (inScheme && string.Equals(Normal(b.EffectivePath), Normal(path), StringComparison.OrdinalIgnoreCase)) return (other, i);
            }
        }
        return null;
    }

    private static string Normal(string path) =>
        path.Replace("<XInputGamepad>", "<Gamepad>", StringComparison.OrdinalIgnoreCase).Replace("<DualshockGamepad>", "<Gamepad>", StringComparison.OrdinalIgnoreCase);

    private static bool AreTwins(string a, string b)
    {
        foreach (var (x, y) in Twins) if ((a == x && b == y) || (a == y && b == x)) return true;
        return false;
    }

    private static void FollowTwins(PlayerInput player, InputAction action, int index, string path)
    {
        foreach (var other in action.Map!.Actions)
            if (AreTwins(action.Name, other.Name) && index < other.Bindings.Count) player.Rebind(other.Map!.Name + "/" + other.Name, index, path);
    }

    private string Clashes((InputAction Action, int Index) other)
    {
        string name = ActionName(other.Action, other.Index);
        string line = Text("rebind_clash", "Already used by {0}.");
        return line.Replace("{0}", name, StringComparison.Ordinal);
    }

    /// <summary>The player-facing name of an action, or of the direction a composite part moves ("Move up").</summary>
    public static string ActionName(InputAction action, int index)
    {
        var b = (uint)index < (uint)action.Bindings.Count ? action.Bindings[index] : null;
        if (b is { IsPartOfComposite: true, PartName: { } part } && action.Name == "Move")
            return part switch
            {
                "up" => Text("ctrl_move_up", "Move up"),
                "down" => Text("ctrl_move_down", "Move down"),
                "left" => Text("ctrl_move_left", "Move left"),
                "right" => Text("ctrl_move_right", "Move right"),
                _ => ActionName(action.Name),
            };
        return ActionName(action.Name);
    }

    private static string ActionName(string action) => action switch
    {
        "Move" => Text("ctrl_move", action),
        "Jump" => Text("ctrl_jump", action),
        "Run" => Text("ctrl_run", action),
        "Action" or "ActionHold" => Text("ctrl_action", action),
        "SecondaryAction" => Text("ctrl_secondary", action),
        "Pause" => Text("ctrl_pause", action),
        "Cancel" => Text("menu_back", action),
        _ => action,
    };

    private static string Text(string id, string fallback)
    {
        var texts = LocalizationManager.Instance;
        return texts is not null && texts.KeyExists(id) ? texts.GetText(id) : fallback;
    }

    private bool Say(string line, bool result = false)
    {
        LastMessage = line;
        if (Message != null) Message.Text = line;
        return result;
    }

    private static void Refresh()
    {
        foreach (var d in Objects.FindAll<DisplayBinding>()) d.UpdateBindingDisplay();
    }

    private PlayerInput? Player()
    {
        if (_player == null) _player = GameService.Instance?.InputHandler?.GetPlayerInput();
        return _player;
    }
}
