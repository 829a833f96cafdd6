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

    /// <summary>Where the outcome is written ("Press a key...", "Already used by Jump").</summary>
    public TextLabel? Message;

    [NotSaved] private InputRebindOperation? _operation;
    [NotSaved] private string? _previousPath;
    [NotSaved] private PlayerInput? _player;

    /// <summary>True while waiting for the player's control.</summary>
    public bool IsWaiting => _operation is { IsDone: false };

    /// <summary>Waiting, or just done: the key that ended it (Escape) must not also close the menu.</summary>
    public bool Busy => IsWaiting || GameTime.FrameCount - _endedFrame <= 1;

    [NotSaved] private int _endedFrame = int.MinValue / 2;

    /// <summary>The last outcome, for the label and for tests.</summary>
    public string LastMessage { get; private set; } = "";

    // Actions that share their controls by design: rebinding one rebinds the other.
    private static readonly (string A, string B)[] Twins = [("Action", "ActionHold")];

    protected override void OnDestroy() => _operation?.Cancel();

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
        _operation.Completed += op => { _endedFrame = GameTime.FrameCount; Finish(player, op, scheme); };
        _operation.Cancelled += _ => { _endedFrame = GameTime.FrameCount; Say(Text("rebind_cancelled", "Nothing changed.")); };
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

    // The other gameplay action of the same scheme already on this control, if any (twins excepted).
    private static InputAction? Clash(InputAction action, int index, string path, string scheme)
    {
        var map = action.Map;
        if (map is null) return null;
        foreach (var other in map.Actions)
        {
            if (other == action || AreTwins(action.Name, other.Name)) continue;
            for (int i = 0; i < other.Bindings.Count; i++)
            {
                var b = other.Bindings[i];
                if (b.IsComposite) continue;
                bool inScheme = b.InGroup(scheme) || (b.IsPartOfComposite && other.Bindings[FindHead(other, i)].InGroup(scheme));
                if (inScheme && string.Equals(Normal(b.EffectivePath), Normal(path), StringComparison.OrdinalIgnoreCase)) return other;
            }
        }
        // The same action's other bindings of the scheme on this control would read as one.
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

    private string Clashes(InputAction other)
    {
        string name = ActionName(other.Name);
        string line = Text("rebind_clash", "Already used by {0}.");
        return line.Replace("{0}", name, StringComparison.Ordinal);
    }

    private static string ActionName(string action) => action switch
    {
        "Move" => Text("ctrl_move", action),
        "Jump" => Text("ctrl_jump", action),
        "Run" => Text("ctrl_run", action),
        "Action" or "ActionHold" => Text("ctrl_action", action),
        "SecondaryAction" => Text("ctrl_secondary", action),
        "Pause" => Text("ctrl_pause", action),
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
