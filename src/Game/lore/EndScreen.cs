using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;
using Lorestone.Engine.UI;
using Lorestone.Game.Input;
using Lorestone.Game.Startup;
using Tavrin;

namespace Lorestone.Game.Lore;

/// <summary>
/// The end screen after the credits: its buttons work after a short delay, and navigation with
/// nothing selected selects a button, so a pad or the keys always have something to move from.
/// </summary>
public sealed class EndScreen : Behaviour
{
    /// <summary>The game's store page (a setting for the release).</summary>
    public string url = "";
    /// <summary>Seconds before the buttons answer.</summary>
    public float UnlockDelay = 1f;
    [NotSaved] private GeneralInputHandler? _inputHandler;
    [NotSaved] private UIGroup? _cg;
    [NotSaved] private Action? _onNavigate;
    [NotSaved] private Tween _unlock;
    [NotSaved] private readonly List<Selectable> _selectables = new();

    /// <summary>The buttons answer.</summary>
    public bool IsUnlocked => _cg != null && _cg.Interactable;

    protected override void OnStart()
    {
        _cg = GetComponent<UIGroup>();
        if (_cg != null) _cg.SetInteractable(false);
        _inputHandler = GameService.Instance?.InputHandler;
        _inputHandler?.SwitchMap("UI");
        if (_inputHandler is not null)
        {
            _onNavigate = OnNavigate;
            _inputHandler.UINavigateAction += _onNavigate;
        }
        App.CursorVisible = true;
        _unlock = Tweens.DelayedCall(UnlockDelay, UnlockInteraction, realTime: false);
    }

    protected override void OnDestroy()
    {
        _unlock.Kill();
        GameService.Instance?.GlobalSounds?.StopAllSounds();
        if (_inputHandler is not null && _onNavigate is not null) _inputHandler.UINavigateAction -= _onNavigate;
        _inputHandler = null;
    }

    /// <summary>The buttons answer from now on.</summary>
    public void UnlockInteraction()
    {
        if (_cg != null) _cg.SetInteractable(true);
    }

    private void OnNavigate()
    {
        var events = EventSystem.Current;
        if (events is null || events.CurrentSelected != null) return;
        // The last usable button of the screen (the engine's list holds every scene's).
        _selectables.Clear();
        SceneObject.GetComponentsInChildren(_selectables);
        Selectable? pick = null;
        foreach (var s in _selectables)
            if (s.IsInteractable() && s.Navigation.Mode != NavigationMode.None) pick = s;
        if (pick != null) events.SetSelected(pick);
    }
}
