/*
 * Runs the pause menu as a set of tween sequences whose callbacks change the state. Pause and
 * cancel input arrive at OnPauseAction, which checks what holds the menu back, then calls Show or
 * Hide and switches the input map and the character along with them. Show goes through the
 * settings page, so the menu opens there; the controls page, the exit popup and the help panel
 * each have their own sequence, killed before a new one replaces it. _inTransition refuses input
 * while the menu opens or closes, and a settings tab that is not interactable marks the settings
 * page as the one shown.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;
using Lorestone.Engine.UI;
using Lorestone.Game.Character;
using Lorestone.Game.Companion;
using Lorestone.Game.Core;
using Lorestone.Game.Input;
using Lorestone.Game.Startup;
using Lorestone.Game.World;
using Tavrin;

namespace Lorestone.Game.Menus;

/// <summary>
/// The pause menu every scene carries: it opens over the game on the pause input (unless something
/// holds it back, which shows the not-pausable hint instead), stops the character, and offers the
/// settings and controls pages, the way back to the title, and in areas with help data the help
/// panel with its solution picture.
/// </summary>
public sealed class PauseMenuController : Behaviour, IPauseMenu, IHelpPanel
{
    [EditorField] private UIGroup? _mainCG = null;
    /// <summary>
    /// Seconds for page, popup and help fades; OnCreate hands the same time and ease to the
    /// settings controller so that both move alike.
    /// </summary>
    [EditorField] private float _defaultFadeTime = 0.4f;
    [EditorField] private Ease _defaultEase = Ease.InOutQuart;
    [EditorField] private Button? _settingsBtn = null;
    [EditorField] private SettingsController? _settingsController = null;
    [EditorField] private Button? _controlsBtn = null;
    [EditorField] private UIGroup? _controlsCG = null;
    [EditorField] private UIGroup? _touchCG = null;
    [EditorField] private UIGroup? _dualshockCG = null;
    [EditorField] private UIGroup? _xboxCG = null;
    [EditorField] private UIGroup? _mkCG = null;
    [EditorField] private UIGroup? _popupCG = null;
    [EditorField] private Button? _popupNoBtn = null;
    [EditorField] private Button? _popupYesBtn = null;
    [EditorField] private UIGroup? _blackener = null;
    [EditorField] private UIGroup? _helpCG = null;
    [EditorField] private Button? _helpBtn = null;
    [EditorField] private Button? _helpClosePopupBtn = null;
    [EditorField] private Button? _helpCloseBtn = null;
    [EditorField] private Button? _helpShowSolutionBtn = null;
    [EditorField] private UIGroup? _solutionCG = null;
    [EditorField] private Image? _solutionImage = null;
    [EditorField] private HelpData? _currentHelpData = null;
    [EditorField] private FadingPauseButton? _pauseBtn = null;
    [EditorField] private Button? _backBtn = null;
    [EditorField] private Button? _quitBtn = null;
    [EditorField] private UIGroup? _headerCG = null;
    /// <summary>While it waits for a new control, Escape and the pause button belong to it.</summary>
    [EditorField] private ControlsRebinder? _rebinder = null;
    [EditorField] private Button? _resetBtn = null;

    /// <summary>Raised with true when the menu has opened and false when it has closed.</summary>
    public event Action<bool>? ThingsToDoOnPause;

    /// <summary>
    /// Can start out set from the editor, for a scene that must not be paused until
    /// BlockPauseMenu(false) is called.
    /// </summary>
    [EditorField] private bool _blockPauseMenu;
    [NotSaved] private GeneralInputHandler? _inputHandler;
    [NotSaved] private DeviceHandler? _devices;
    [NotSaved] private CharacterMovement? _mover;
    /// <summary>
    /// One handle for each independent motion: the whole menu, the page change, the exit popup and
    /// the help panel. Each is killed before it is rebuilt, so callbacks of an abandoned motion do
    /// not run late.
    /// </summary>
    [NotSaved] private Sequence _mainSeq, _transitionSeq, _exitSeq, _helpSeq;
    /// <summary>
    /// Set in the last step of opening and cleared in the last step of closing, so it lags behind
    /// the request by the length of the sequence.
    /// </summary>
    [NotSaved] private bool _paused;
    /// <summary>
    /// Set at once when Show, Hide or OnClick_Yes begins; while it is set, pause, cancel and
    /// navigation input are ignored.
    /// </summary>
    [NotSaved] private bool _inTransition;
    [NotSaved] private bool _isUIScene;
    [NotSaved] private bool _onMobile;
    [NotSaved] private UIGroup?[]? _devicePages;
    /// <summary>
    /// Reused on each call of LinkControlsNavigation, which clears it first, so that a device
    /// change needs no new list.
    /// </summary>
    [NotSaved] private readonly List<RebindButton> _rebindScratch = new();
    [NotSaved] private readonly List<ToggleWithCompanionHelper> _listOfCompanionDependantToggles = new();
    /// <summary>
    /// Two sets of links for the same three buttons, since the neighbours above and below them
    /// differ between the settings page and the controls page.
    /// </summary>
    [NotSaved] private Navigation? _settingsNavSettings, _settingsNavBack, _settingsNavQuit;
    [NotSaved] private Navigation? _controlsNavSettings, _controlsNavBack, _controlsNavQuit;

    public bool InTransition => _inTransition;

    /// <summary>The help data of the area the character is in (none outside).</summary>
    public HelpData? CurrentHelpData => _currentHelpData;

    /// <summary>
    /// Subscribes and records the navigation before OnStart hides the menu. Without a GameService
    /// or input handler the menu still builds, but then no input event reaches it.
    /// </summary>
    protected override void OnCreate()
    {
        if (_mainCG == null) _mainCG = GetComponent<UIGroup>();
        _mover = GameService.Instance?.CharacterMovement;
        _inputHandler = GameService.Instance?.InputHandler;
        if (_inputHandler != null)
        {
            _inputHandler.PauseAction += OnPauseAction;
            _inputHandler.UINavigateAction += OnNavigate;
            _inputHandler.CancelAction += OnCancel;
            _devices = _inputHandler.DeviceHandler;
        }
        // The pattern also covers a scene without a startup object, which counts as a game scene.
        _isUIScene = Objects.FindFirst<BaseSceneStartup>() is { IsUIScene: true };
        _onMobile = _inputHandler != null && _inputHandler.IsOnMobile();
        // Every device page stays: the touch-controls setting can change the device while the menu lives.
        if (_devices != null)
        {
            _devices.InputTypeChanged += OnInputTypeChanged;
            _devices.GamepadTypeChanged += OnGamepadTypeChanged;
        }
        CollectCompanionToggles(Transform);
        if (_settingsController != null)
        {
            _settingsController.DefaultFadeDuration = _defaultFadeTime;
            _settingsController.DefaultFadeEase = _defaultEase;
        }
        // Must run before the first ApplyNavigation, which replaces the links on the buttons that
        // are copied here.
        RecordNavigation();
    }

    protected override void OnStart()
    {
        SetActive(_popupYesBtn, false);
        SetActive(_popupNoBtn, false);
        // Help data that is already there at the start, from the editor or an earlier SetHelpData,
        // keeps its button.
        if (_currentHelpData == null) SetActive(_helpBtn, false);
        // Goes through the normal closing sequence to reach the hidden state. _paused is still
        // false here, so no closing event is raised and the cursor is left alone.
        Hide();
    }

    /// <summary>
    /// Mirrors the subscriptions of OnCreate; a handler added there must be removed here too, or
    /// the input objects would keep calling a destroyed menu.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_inputHandler != null)
        {
            _inputHandler.PauseAction -= OnPauseAction;
            _inputHandler.UINavigateAction -= OnNavigate;
            _inputHandler.CancelAction -= OnCancel;
        }
        if (_devices != null)
        {
            _devices.InputTypeChanged -= OnInputTypeChanged;
            _devices.GamepadTypeChanged -= OnGamepadTypeChanged;
        }
    }

    // ---- the state the world asks about ----

    public bool IsPaused() => _paused;

    /// <summary>
    /// A single flag and not a count: one call with false lifts the block, however many calls with
    /// true came before.
    /// </summary>
    public void BlockPauseMenu(bool block) => _blockPauseMenu = block;

    public bool MenuIsBlocked() => _blockPauseMenu;

    /// <summary>
    /// Null means the character has left the help area: the button goes and the last picture stays
    /// loaded but out of reach.
    /// </summary>
    public void SetHelpData(HelpData? data)
    {
        if (data == null)
        {
            _currentHelpData = null;
            SetActive(_helpBtn, false);
            return;
        }
        SetActive(_helpBtn, true);
        _currentHelpData = data;
        if (_solutionImage != null) _solutionImage.Sprite = data.HelpSprite;
    }

    // ---- pause requests ----

    public void OnPauseAction()
    {
        // A rebinder waiting for a key owns the input, so the press that it is listening for must
        // not also close the menu.
        if (_inTransition || (_rebinder != null && _rebinder.Busy)) return;
        var states = GameService.Instance?.CharacterStatesIfAny; // the cinematics pause without a character
        if (_blockPauseMenu || (states != null && states.LorestoneActive))
        {
            _pauseBtn?.ShowNotPausable();
            return;
        }
        // Read once up front because Show and Hide change _paused only in their sequence
        // callbacks, while the character has to be told the new state now.
        bool opening = !_paused;
        if (_paused)
        {
            Hide();
            // A UI scene has no play controls to go back to, so it stays on the UI map after
            // closing.
            if (!_isUIScene) _inputHandler?.SwitchMap("Default");
        }
        else
        {
            Show();
            _inputHandler?.SwitchMap("UI");
        }
        // The character may not have existed yet in OnCreate, so it is looked up again until one
        // is found.
        if (_mover == null) _mover = GameService.Instance?.CharacterMovement;
        _mover?.TogglePause(opening);
    }

    private void OnCancel()
    {
        // Cancel can only close, never open. It takes the pause path so that the input map and the
        // character are switched back as well.
        if (_paused && !_inTransition && (_rebinder == null || !_rebinder.Busy)) OnPauseAction();
    }

    /// <summary>
    /// Changes only the menu itself; OnPauseAction adds the input map and the character, so a
    /// direct caller has to see to those. The sequence runs unscaled, so it does not depend on the
    /// game's time scale.
    /// </summary>
    public void Show()
    {
        _inTransition = true;
        _mainSeq.Kill();
        var seq = Tweens.Sequence().SetUnscaled()
            .AppendCallback(() =>
            {
                SetPageButtonsInteractable(true);
                ClearSelection();
            })
            .Append(OnClick_Settings_SEQ());
        if (_mainCG != null) seq.Append(_mainCG.FadeTo(1f, 0.05f));
        if (_onMobile && _pauseBtn != null) seq.Append(_pauseBtn.FadeIn(false));
        seq.AppendCallback(() =>
        {
            // Raised before _paused is set, so a listener that asks IsPaused() during this event
            // still gets false.
            ThingsToDoOnPause?.Invoke(true);
            _mainCG?.SetInteractable(true);
            _paused = true;
            _inTransition = false;
            App.CursorVisible = true;
        });
        _mainSeq = seq;
    }

    /// <summary>
    /// Also safe to run on a closed menu, as OnStart does: the fades run, but the event and the
    /// cursor depend on the old value of _paused.
    /// </summary>
    public void Hide()
    {
        _inTransition = true;
        _mainSeq.Kill();
        var seq = Tweens.Sequence().SetUnscaled().AppendCallback(() => _mainCG?.SetInteractable(false));
        seq.AppendInterval(0f);
        if (_mainCG != null) seq.Join(_mainCG.FadeTo(0f, 0.05f));
        // The factor 0.05 makes the popup fade 0.4 * 0.05 = 0.02 s by default, within the menu's
        // own 0.05 s, and makes FinalSelection clear the selection.
        seq.Join(HidePopup(0.05f));
        if (_helpCG != null && _helpCG.SceneObject.ActiveSelf) seq.Join(HideHelp(0.05f));
        seq.AppendCallback(() => _inTransition = false);
        if (_onMobile && _pauseBtn != null) seq.Append(_pauseBtn.FadeOut(1f));
        seq.AppendCallback(() =>
        {
            // The old value is kept because _paused is cleared first: listeners of the closing
            // event already see IsPaused() as false.
            bool was = _paused;
            _paused = false;
            if (was) ThingsToDoOnPause?.Invoke(false);
            if (was && !_isUIScene) App.CursorVisible = false;
        });
        _mainSeq = seq;
    }

    // ---- pages ----

    public void OnClick_Settings() => OnClick_Settings_SEQ();

    /// <summary>
    /// Returns its sequence so that Show can build it into the opening; OnClick_Settings starts the
    /// same one alone.
    /// </summary>
    public Sequence OnClick_Settings_SEQ()
    {
        _transitionSeq.Kill();
        var seq = Tweens.Sequence().SetUnscaled().AppendCallback(() =>
        {
            // Clicks are off until the last callback, so the page cannot be changed with the
            // pointer halfway through.
            if (_mainCG != null) _mainCG.BlocksRaycasts = false;
            if (_controlsBtn != null) _controlsBtn.Interactable = true;
            // Besides disabling the tab of the open page, this is the mark that HidePopup,
            // HideHelp and SetPageButtonsInteractable read to know that the settings page is
            // shown.
            if (_settingsBtn != null) _settingsBtn.Interactable = false;
            _controlsBtn?.Transform.ScaleTo(0.8f, _defaultFadeTime).SetEase(_defaultEase);
            _settingsBtn?.Transform.ScaleTo(1f, _defaultFadeTime).SetEase(_defaultEase);
        });
        if (_controlsCG != null)
        {
            _controlsCG.SetInteractable(false);
            seq.Append(_controlsCG.FadeTo(0f, _defaultFadeTime).SetEase(_defaultEase));
        }
        if (_settingsController != null) seq.Append(_settingsController.ShowSettings());
        seq.AppendCallback(() =>
        {
            if (_mainCG != null) _mainCG.BlocksRaycasts = true;
            ApplyNavigation(_settingsNavSettings, _settingsNavBack, _settingsNavQuit);
            if (HasGamepad()) _settingsBtn?.Select();
        });
        return _transitionSeq = seq;
    }

    public void OnClick_Controls()
    {
        _transitionSeq.Kill();
        var seq = Tweens.Sequence().SetUnscaled().AppendCallback(() =>
        {
            if (_controlsBtn != null) _controlsBtn.Interactable = false;
            if (_settingsBtn != null) _settingsBtn.Interactable = true;
            _controlsBtn?.Transform.ScaleTo(1f, _defaultFadeTime).SetEase(_defaultEase);
            _settingsBtn?.Transform.ScaleTo(0.8f, _defaultFadeTime).SetEase(_defaultEase);
        });
        if (_settingsController != null) seq.Append(_settingsController.HideSettings(1f));
        seq.AppendCallback(() =>
        {
            // Worked out at each opening of the page, since the level can change while the menu
            // lives; without a settings instance the start level counts.
            bool companion = (HWSettings.Instance?.CurrentGameLevel ?? HWSettings.GAMELEVEL_START) > HWSettings.GAMELEVEL_REALM;
            foreach (var t in _listOfCompanionDependantToggles) if (t != null) t.Toggle(companion);
        });
        // Has to come before ApplyNavigation below, because it fills the controls links with the
        // rows of the current device page.
        seq.AppendCallback(ShowPicturesForCurrentInput);
        if (_controlsCG != null) seq.Append(_controlsCG.FadeTo(1f, _defaultFadeTime).SetEase(_defaultEase));
        seq.AppendCallback(() =>
        {
            _controlsCG?.SetInteractable(true);
            // A settings transition killed halfway leaves this off, so it is turned on again here.
            if (_mainCG != null) _mainCG.BlocksRaycasts = true;
            ApplyNavigation(_controlsNavSettings, _controlsNavBack, _controlsNavQuit);
            if (HasGamepad()) _controlsBtn?.Select();
        });
        _transitionSeq = seq;
    }

    // ---- control pictures ----

    private void OnInputTypeChanged(DeviceHandler.InputType type) => ShowPicturesForCurrentInput();

    private void OnGamepadTypeChanged(DeviceHandler.GamepadType type) => ShowPicturesForCurrentInput();

    /// <summary>The device page the controls view shows now: the one of the device in use.</summary>
    public UIGroup? ShownDevicePage { get; private set; }

    /// <summary>
    /// Touch wins over the device last used; among gamepads, one that is not a Dualshock gets the
    /// Xbox page, and without a gamepad the keyboard page stays.
    /// </summary>
    private void ShowPicturesForCurrentInput()
    {
        UIGroup? page = _mkCG;
        if (_inputHandler != null && _inputHandler.IsOnMobile()) page = _touchCG;
        else if (_devices?.CurrentInput == DeviceHandler.InputType.GAMEPAD)
            page = _devices.CurrentGamepad == DeviceHandler.GamepadType.Dualshock ? _dualshockCG : _xboxCG;
        ShownDevicePage = page;
        _devicePages ??= [_mkCG, _xboxCG, _dualshockCG, _touchCG];
        foreach (var g in _devicePages)
        {
            if (g == null) continue;
            g.Alpha = g == page ? 1f : 0f;
            // Only the page shown takes clicks and the selection: the hidden ones lie under it.
            g.SetInteractable(g == page);
        }
        LinkControlsNavigation(page);
    }

    // The tab, the reset button and the bottom row step into the rows of the page shown.
    private void LinkControlsNavigation(UIGroup? page)
    {
        Button? first = null, last = null;
        if (page != null)
        {
            _rebindScratch.Clear();
            page.SceneObject.GetComponentsInChildren(_rebindScratch);
            foreach (var r in _rebindScratch)
                if (r.GetComponent<Button>() is { } b) { first ??= b; last = b; }
        }
        // With rows A, B and C, the tab leads down to A, reset leads up to C, and the bottom row
        // leads up to reset. With no rows, reset is hidden, the tab leads down to the back button,
        // and the bottom row leads up to the tab.
        Selectable? above = _resetBtn != null && first != null ? _resetBtn : null;
        if (_resetBtn != null)
        {
            _resetBtn.SceneObject.SetActive(first != null); // touch controls have nothing to reset
            if (_resetBtn.Navigation is { Mode: NavigationMode.Explicit } n) n.SelectOnUp = last;
        }
        if (_controlsNavSettings is { Mode: NavigationMode.Explicit }) _controlsNavSettings.SelectOnDown = (Selectable?)first ?? _backBtn;
        if (_controlsNavBack is { Mode: NavigationMode.Explicit }) _controlsNavBack.SelectOnUp = above ?? _settingsBtn;
        if (_controlsNavQuit is { Mode: NavigationMode.Explicit }) _controlsNavQuit.SelectOnUp = above ?? _settingsBtn;
    }

    // ---- exit popup ----

    public void OnClick_ExitDoor() => ShowPopup();

    public void ShowPopup()
    {
        _exitSeq.Kill();
        var seq = Tweens.Sequence().SetUnscaled().AppendCallback(() =>
        {
            SetActive(_popupNoBtn, true);
            SetActive(_popupYesBtn, true);
            _settingsController?._CG?.SetInteractable(false);
            _blackener?.SetInteractable(true);
        });
        // The empty interval gives the two fades a common start after the callback, even when one
        // of the groups is missing.
        seq.AppendInterval(0f);
        if (_blackener != null) seq.Join(_blackener.FadeTo(1f, _defaultFadeTime).SetEase(_defaultEase));
        if (_popupCG != null) seq.Join(_popupCG.FadeTo(1f, _defaultFadeTime).SetEase(_defaultEase));
        seq.AppendCallback(() =>
        {
            // With a gamepad or an existing selection, No becomes the preselected answer.
            // Otherwise nothing is highlighted and the buttons behind the popup are switched off;
            // FinalSelection switches them on again.
            if (HasGamepad() || EventSystem.Current?.CurrentSelected != null) _popupNoBtn?.Select();
            else
            {
                SetPageButtonsInteractable(false);
                ClearSelection();
            }
        });
        // The answers work only after the fade, so a quick second press on the way in cannot
        // confirm the exit.
        seq.AppendCallback(() => _popupCG?.SetInteractable(true));
        _exitSeq = seq;
    }

    public void OnClick_No() => HidePopup(1f);

    /// <summary>
    /// The argument multiplies the fade time, so a smaller number is faster: 1 is the normal close
    /// from the No button, 0.05 the quick one inside Hide.
    /// </summary>
    public Sequence HidePopup(float speedOverride)
    {
        _exitSeq.Kill();
        var seq = Tweens.Sequence().SetUnscaled().AppendCallback(() =>
        {
            _popupCG?.SetInteractable(false);
            _blackener?.SetInteractable(false);
        });
        seq.AppendInterval(0f);
        if (_popupCG != null) seq.Join(_popupCG.FadeTo(0f, _defaultFadeTime * speedOverride).SetEase(_defaultEase));
        if (_blackener != null) seq.Join(_blackener.FadeTo(0f, _defaultFadeTime * speedOverride).SetEase(_defaultEase));
        seq.AppendCallback(() =>
        {
            SetActive(_popupNoBtn, false);
            SetActive(_popupYesBtn, false);
            // Only the settings page gets its group back; on the controls page the settings are
            // hidden and must stay out of reach.
            if (_settingsBtn != null && !_settingsBtn.Interactable) _settingsController?._CG?.SetInteractable(true);
        });
        seq.AppendCallback(() => FinalSelection(speedOverride));
        return _exitSeq = seq;
    }

    public void OnClick_Yes()
    {
        if (_inTransition) return;
        // Not cleared again here: it refuses a second Yes and further pause input until the scene
        // is replaced.
        _inTransition = true;
        _popupCG?.SetInteractable(false);
        ClearSelection();
        GameService.Instance?.GlobalSounds?.StopAllSounds();
        // Must come before the loading screen and the delayed call, which are tweens themselves
        // and would be killed with the rest.
        Tweens.KillAll();
        // Real time, so the 0.2 s pass whatever the game's time scale is.
        void Load() => Tweens.DelayedCall(0.2f, () => Scenes.Load(0), realTime: true);
        if (LoadingScreen.Instance is { } screen) screen.Show("").OnComplete(Load);
        else Load();
    }

    // ---- help ----

    public void OnClick_OpenHelp() => ShowHelp();

    public void OnClick_CloseHelp() => HideHelp(1f);

    private void ShowHelp()
    {
        _helpSeq.Kill();
        var seq = Tweens.Sequence().SetUnscaled().AppendCallback(() =>
        {
            // Each opening starts with the solution covered, even if the last closing was cut off
            // before its cleanup.
            if (_solutionCG != null) _solutionCG.Alpha = 0f;
            if (_solutionImage != null) _solutionImage.Enabled = false;
            SetActive(_helpClosePopupBtn, true);
            SetActive(_helpShowSolutionBtn, true);
            _settingsController?._CG?.SetInteractable(false);
            _blackener?.SetInteractable(true);
        });
        seq.AppendInterval(0f);
        if (_blackener != null) seq.Join(_blackener.FadeTo(1f, _defaultFadeTime).SetEase(_defaultEase));
        if (_helpCG != null) seq.Join(_helpCG.FadeTo(1f, _defaultFadeTime).SetEase(_defaultEase));
        seq.AppendCallback(() =>
        {
            if (HasGamepad() || EventSystem.Current?.CurrentSelected != null) _helpClosePopupBtn?.Select();
            else
            {
                SetPageButtonsInteractable(false);
                ClearSelection();
            }
        });
        seq.AppendCallback(() => _helpCG?.SetInteractable(true));
        _helpSeq = seq;
    }

    /// <summary>
    /// Acts at once, without a sequence. The show button gives way to the close button, which takes
    /// the selection so that a pad is not left on a hidden button.
    /// </summary>
    public void OnClick_ShowSolution()
    {
        if (_solutionImage != null) _solutionImage.Enabled = true;
        if (_solutionCG != null)
        {
            _solutionCG.Alpha = 1f;
            _solutionCG.SetInteractable(true);
        }
        SetActive(_helpCloseBtn, true);
        SetActive(_helpShowSolutionBtn, false);
        _helpCloseBtn?.Select();
    }

    /// <summary>
    /// Works like HidePopup, with the same factor on the fade time, and also covers the solution
    /// again once the panel has faded.
    /// </summary>
    public Sequence HideHelp(float speedOverride)
    {
        _helpSeq.Kill();
        var seq = Tweens.Sequence().SetUnscaled().AppendCallback(() =>
        {
            _helpCG?.SetInteractable(false);
            _blackener?.SetInteractable(false);
        });
        seq.AppendInterval(0f);
        if (_helpCG != null) seq.Join(_helpCG.FadeTo(0f, _defaultFadeTime * speedOverride).SetEase(_defaultEase));
        if (_blackener != null) seq.Join(_blackener.FadeTo(0f, _defaultFadeTime * speedOverride).SetEase(_defaultEase));
        seq.AppendCallback(() =>
        {
            if (_solutionCG != null)
            {
                _solutionCG.Alpha = 0f;
                _solutionCG.SetInteractable(false);
            }
            SetActive(_helpCloseBtn, false);
            SetActive(_helpShowSolutionBtn, false);
            if (_settingsBtn != null && !_settingsBtn.Interactable) _settingsController?._CG?.SetInteractable(true);
        });
        seq.AppendCallback(() => FinalSelection(speedOverride));
        return _helpSeq = seq;
    }

    // ---- navigation ----

    private void OnNavigate()
    {
        // Acts only when nothing is selected, as after pointer use: the first direction pressed
        // picks a starting element, and later ones find a selection and leave here.
        if (_inTransition || !_paused || EventSystem.Current is not { } events || events.CurrentSelected != null) return;
        var all = EngineContext.Current?.GetSystem<UISystem>()?.Selectables;
        if (all is null) return;
        for (int i = 0; i < all.Count; i++)
        {
            // Elements without navigation are skipped, since a pad could not move on from them.
            if (all[i].IsInteractable() && all[i].Navigation.Mode != NavigationMode.None)
            {
                events.SetSelected(all[i]);
                return;
            }
        }
    }

    private void RecordNavigation()
    {
        _settingsNavSettings = Copy(_settingsBtn?.Navigation);
        _settingsNavBack = Copy(_backBtn?.Navigation);
        _settingsNavQuit = Copy(_quitBtn?.Navigation);
        _controlsNavSettings = Copy(_settingsBtn?.Navigation);
        _controlsNavBack = Copy(_backBtn?.Navigation);
        _controlsNavQuit = Copy(_quitBtn?.Navigation);
        // On the controls page there is nothing between the tabs and the bottom row.
        if (_controlsNavSettings is { Mode: NavigationMode.Explicit }) _controlsNavSettings.SelectOnDown = _backBtn;
        if (_controlsNavBack is { Mode: NavigationMode.Explicit }) _controlsNavBack.SelectOnUp = _settingsBtn;
        if (_controlsNavQuit is { Mode: NavigationMode.Explicit }) _controlsNavQuit.SelectOnUp = _settingsBtn;
    }

    private void ApplyNavigation(Navigation? settings, Navigation? back, Navigation? quit)
    {
        if (_settingsBtn != null && settings != null) _settingsBtn.Navigation = settings;
        if (_backBtn != null && back != null) _backBtn.Navigation = back;
        if (_quitBtn != null && quit != null) _quitBtn.Navigation = quit;
    }

    /// <summary>
    /// A new object for each set, so that changing the controls links leaves the settings links as
    /// they were; a missing button stays null and ApplyNavigation skips it.
    /// </summary>
    private static Navigation? Copy(Navigation? n) => n is null ? null : new Navigation
    {
        Mode = n.Mode, SelectOnUp = n.SelectOnUp, SelectOnDown = n.SelectOnDown, SelectOnLeft = n.SelectOnLeft, SelectOnRight = n.SelectOnRight,
    };

    // ---- helpers ----

    private void FinalSelection(float speedOverride)
    {
        // The exact comparison holds because callers pass the literal 1f for a normal close; other
        // factors mean that the whole menu is closing, where a new selection would be out of
        // place.
        if (speedOverride == 1f && HasGamepad()) _backBtn?.Select();
        else
        {
            SetPageButtonsInteractable(true);
            ClearSelection();
        }
    }

    private void SetPageButtonsInteractable(bool on)
    {
        // Turning on restores the settings group only if its page is shown; turning off does so
        // whichever page is open.
        if (_settingsBtn != null && !_settingsBtn.Interactable && on) _settingsController?._CG?.SetInteractable(true);
        else if (!on) _settingsController?._CG?.SetInteractable(false);
        _headerCG?.SetInteractable(on);
        if (_backBtn != null) _backBtn.Interactable = on;
        if (_quitBtn != null) _quitBtn.Interactable = on;
    }

    private bool HasGamepad() => _inputHandler != null && _inputHandler.HasGamepad();

    /// <summary>
    /// Walks the whole tree below the menu once, from OnCreate, so a toggle added later is not in
    /// the list.
    /// </summary>
    private void CollectCompanionToggles(Transform t)
    {
        foreach (var c in t.Children)
        {
            if (c.SceneObject.GetComponent<ToggleWithCompanionHelper>() is { } toggle) _listOfCompanionDependantToggles.Add(toggle);
            CollectCompanionToggles(c);
        }
    }

    private static void SetActive(Button? button, bool on)
    {
        if (button != null) button.SceneObject.SetActive(on);
    }

    private static void ClearSelection() => EventSystem.Current?.SetSelected(null);
}
