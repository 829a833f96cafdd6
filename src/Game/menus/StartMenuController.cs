/*
 * Drives the title menu as a chain of panel transitions. A button handler builds an outer sequence
 * from Show and Hide methods and gives it to Play, which drops the previous one; each panel also
 * keeps its own handle, which its Show and Hide methods kill before building a new one. Those
 * methods do part of their work at once, while the sequence is being built, and the rest in
 * callbacks as it plays, so the moment at which a field is read matters. What opened the
 * disclaimer and the chapter index are remembered along the way, and NextSceneAndLine turns them
 * into a scene that LoadNextScene loads.
 */
using Lorestone.Engine.Audio;
using Lorestone.Engine.Input;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;
using Lorestone.Engine.UI;
using Lorestone.Game.Core;
using Lorestone.Game.Input;
using Lorestone.Game.Localization;
using Lorestone.Game.Startup;
using Tavrin;

namespace Lorestone.Game.Menus;

/// <summary>
/// The title screen: the start panel, the disclaimer pages, the character choice with its popup,
/// the strip of reached chapters and the settings panel, moved by tweens; confirming a character
/// loads the intro, the level reached, or the chosen chapter behind the loading screen.
/// </summary>
public sealed class StartMenuController : Behaviour
{
    /// <summary>
    /// The groups' Interactable flags double as the menu's record of which panel is open: OnCancel
    /// and OnUISubmit test them. A Show method sets its panel's flag near the end and the matching
    /// Hide method clears it at once, so a half-faded panel doesn't react to Cancel.
    /// </summary>
    [EditorField] private UIGroup? _startCG = null;
    [EditorField] private UIGroup? _logoCG = null;
    [EditorField] private UIGroup? _disclaimerCG = null;
    [EditorField] private UIGroup? _continueDisclaimerBtn = null;
    [EditorField] private UIGroup? _discordButton = null;
    [EditorField] private UIGroup? _settingsCG = null;
    [EditorField] private UIGroup? _chooseCG = null;
    [EditorField] private UIGroup? _avatarsCG = null;
    [EditorField] private UIGroup?[] _avatarHighlightCG = new UIGroup?[2];
    [EditorField] private UIGroup? _continueChooseBtn = null;
    [EditorField] private UIGroup? _confirmPopup = null;
    [EditorField] private UIGroup? _confirmBlackener = null;
    [EditorField] private UIGroup? _chapterCG = null;
    [EditorField] private UIGroup? _chapterScrollViewCG = null;

    [EditorField] private Button?[] _avatarBtns = new Button?[2];
    [EditorField] private LanguageSwitchableText? _disclaimerText = null;
    [EditorField] private Image? _disclaimerImage = null;
    [EditorField] private SettingsController? _settingsController = null;
    [EditorField] private Button? _prevChapterBtn = null;
    [EditorField] private Button? _nextChapterBtn = null;
    [EditorField] private Button? _chapterSelectBtn = null;
    [EditorField] private TextLabel? _chapterNameText = null;
    [EditorField] private TextLabel? _versionText = null;
    /// <summary>The start panel's Chapters button: offered only once a chapter is reached.</summary>
    [EditorField] private Button? _chaptersBtn = null;
    /// <summary>The cards on the strip, in chapter order; cards of chapters not reached are hidden.</summary>
    [EditorField] private List<SceneObject?> _chapterCards = new();

    /// <summary>
    /// The number of keys decides how many pages there are. Pictures are matched to keys by index,
    /// and a page without a picture of its own keeps the one before.
    /// </summary>
    [EditorField] private List<string> _disclaimerKeys = new();
    [EditorField] private List<Sprite?> _disclaimerImages = new();
    [EditorField] private float _waitDurationBetweenDisclaimers = 1.3f;
    /// <summary>
    /// Upper limit for ReachedChapterCount. NextSceneAndLine maps indices 0 to 4, so raising this
    /// above 5 also needs new cases there, or the extra chapters lead to the intro.
    /// </summary>
    [EditorField] private int _chapterCount = 5;
    [EditorField] private List<string> _chapterStrings = new();
    /// <summary>
    /// Distance between neighbouring cards: chapter i is centred by moving the strip to -length *
    /// i, so with 900 chapter 2 sits at -1800.
    /// </summary>
    [EditorField] private float _scrollViewLength = 900f;
    [EditorField] private float _scrollDuration = 0.4f;
    [EditorField] private Ease _scrollEase = Ease.OutCubic;
    [EditorField] private float _defaultFadeTime = 0.4f;
    [EditorField] private Ease _defaultEase = Ease.InOutQuart;
    [EditorField] private Ease _avatarEase = Ease.OutQuint;
    /// <summary>
    /// The avatar vectors are not points: X is the horizontal position of avatar 0 and Y that of
    /// avatar 1. Component picks the right half.
    /// </summary>
    [EditorField] private Vector2 _avatarPos_Default = new(-260f, 260f);
    [EditorField] private Vector2 _avatarPos_Highlight = new(-300f, 300f);
    [EditorField] private Vector2 _avatarPos_Outer = new(-760f, 760f);
    [EditorField] private Vector2 _avatarPos_Outer_Wide = new(-860f, 860f);
    /// <summary>
    /// X is the popup's horizontal position when character 0 is chosen, Y when character 1 is. With
    /// these defaults the popup lands on the side opposite the highlighted avatar, 300 against
    /// -300.
    /// </summary>
    [EditorField] private Vector3 _xPositionsForPopup = new(300f, -300f, 0f);
    /// <summary>
    /// Played by HideStart, so it sounds on the way to the disclaimer and to the settings alike,
    /// whichever button was pressed.
    /// </summary>
    [EditorField] private string _playGameWooshSound = "";

    [NotSaved] private int _currentDisclaimerIndex;
    [NotSaved] private int _currentChapterIndex;
    [NotSaved] private int _chosenIndex = -1;
    [NotSaved] private DisclaimerType _currentDisclaimerType;
    /// <summary>
    /// Set in OnStart and cleared by the opening sequence's last callback. Play does not touch it,
    /// so later transitions are guarded by the groups' Interactable flags instead.
    /// </summary>
    [NotSaved] private bool _inTransition;
    [NotSaved] private bool _uiCallbackSet;
    [NotSaved] private GeneralInputHandler? _inputHandler;
    [NotSaved] private InputAction? _submitAction;
    [NotSaved] private RectTransform? _chapterStrip;
    /// <summary>
    /// The avatars' own disabled colours, read in OnCreate because OnClick_ChoosePlayer overwrites
    /// the chosen button's colour. Both that method and HideChoose restore from here.
    /// </summary>
    [NotSaved] private Color[] _avatarDisabledColors = new Color[2];
    /// <summary>
    /// _transitionSeq holds the outer sequence of the latest handler; the others hold the latest
    /// sequence of one panel. _goToChapterSeq is separate from _chapterSeq so that the strip can
    /// scroll again without restarting the panel's fade.
    /// </summary>
    [NotSaved] private Sequence _transitionSeq, _startSeq, _disclaimerSeq, _settingsSeq, _chooseSeq, _confirmSeq, _chapterSeq, _goToChapterSeq;
    [NotSaved] private string? _loadedScene;
    [NotSaved] private EventSystem? _events;

    /// <summary>True while the opening transition runs (guarded buttons do nothing).</summary>
    public bool InTransition => _inTransition;

    /// <summary>The character chosen in the choice (-1: none yet).</summary>
    public int ChosenIndex => _chosenIndex;

    /// <summary>The chapter shown on the strip.</summary>
    public int CurrentChapterIndex => _currentChapterIndex;

    /// <summary>The disclaimer page shown.</summary>
    public int CurrentDisclaimerIndex => _currentDisclaimerIndex;

    /// <summary>What opened the disclaimer.</summary>
    public DisclaimerType CurrentDisclaimerType => _currentDisclaimerType;

    /// <summary>The scene this menu started loading, once it did.</summary>
    public string? LoadedScene => _loadedScene;

    /// <summary>How many chapters the strip offers: those reached in any playthrough, at most the strip's length.</summary>
    public int ReachedChapterCount
    {
        // A finished playthrough with either character unlocks the whole strip. Otherwise the
        // level is the count: level 3 offers chapters 0 to 2, level 0 or below offers none, and
        // level 9 is cut to _chapterCount. Without settings the result is 0, which also disables
        // the Chapters button.
        get
        {
            var settings = HWSettings.Instance;
            if (settings is null) return 0;
            if (settings.CompletedPlaythroughOska || settings.CompletedPlaythroughIlvo) return _chapterCount;
            // Chapter 0 is the first region, level 1.
            return Math.Clamp(settings.CurrentGameLevel, 0, _chapterCount);
        }
    }

    protected override void OnCreate()
    {
        _inputHandler = GameService.Instance?.InputHandler;
        // Navigation and submit are hooked up unless touch is the current input at this moment; a
        // missing DeviceHandler counts as not touch. The choice is made once here, and
        // _uiCallbackSet tells OnDestroy whether there is anything to unhook.
        if (_inputHandler != null && _inputHandler.DeviceHandler is not { CurrentInput: DeviceHandler.InputType.TOUCH })
        {
            _inputHandler.UINavigateAction += OnNavigate;
            _submitAction = _inputHandler.GetPlayerInput()?.Actions?.FindAction("UI/Submit");
            if (_submitAction is not null) _submitAction.Performed += OnUISubmitPerformed;
            _uiCallbackSet = true;
        }
        _chapterStrip = _chapterScrollViewCG?.GetComponent<RectTransform>();
        if (_settingsController != null)
        {
            // Hands the menu's fade length and ease to the settings panel, whose own tweens are
            // joined to the menu's in ShowSettings and HideSettings and so keep the same pace.
            _settingsController.DefaultFadeDuration = _defaultFadeTime;
            _settingsController.DefaultFadeEase = _defaultEase;
        }
        for (int i = 0; i < 2; i++) _avatarDisabledColors[i] = Avatar(i)?.DisabledColor ?? Color.White;
        if (_versionText != null) _versionText.Text = HWSettings.Instance?.buildInfo ?? "";
    }

    protected override void OnStart()
    {
        // Must be set before the sequence is built, since the guarded handlers and input callbacks
        // look at it until the last callback clears it.
        _inTransition = true;
        _transitionSeq.Kill();
        // Brings the menu to a known state whatever the scene was saved with. The scale 0 shrinks
        // the fades multiplied by it to nothing, while the immediate parts (groups switched off,
        // _chosenIndex set to -1) already run as the chain is built. ShowStart comes last because
        // it puts the avatars in their default places.
        _transitionSeq = Seq()
            .Append(HideSettings(0f))
            .Append(HideDisclaimer(0f))
            .Append(HideConfirmPopup(0f))
            .Append(HideChoose(0f))
            .Append(HideChapter(0f))
            .Append(ShowStart(0f))
            .AppendCallback(() =>
            {
                // The menu answers as soon as it stands; the loading screen lets clicks through while it fades.
                _inTransition = false;
                RefreshChaptersButton();
            });
        // On its own, not inside the menu's transition: the first click replaces that transition,
        // and the screen must still fade all the way out.
        LoadingScreen.Instance?.Hide();
        _inputHandler?.SwitchMap("UI");
        _events = EventSystem.Current;
        if (_events != null) _events.Cancelled += OnCancel;
    }

    protected override void OnDestroy()
    {
        // Uses the stored EventSystem, so the handler comes off the same object it was added to
        // even if EventSystem.Current has changed since. This must come before the early return,
        // as Cancelled is hooked up on touch devices too.
        if (_events != null) _events.Cancelled -= OnCancel;
        if (!_uiCallbackSet) return;
        if (_inputHandler != null) _inputHandler.UINavigateAction -= OnNavigate;
        if (_submitAction is not null) _submitAction.Performed -= OnUISubmitPerformed;
    }

    // ---- button handlers ----

    public void OnClick_PlayGame()
    {
        if (_inTransition) return;
        ClearSelection();
        _currentDisclaimerType = DisclaimerType.DEFAULT;
        Play(Seq().Append(HideStart()).Append(ShowDisclaimer()));
    }

    public void OnClick_Chapter()
    {
        if (_inTransition) return;
        if (ReachedChapterCount == 0) return; // nothing reached yet: the strip would be empty
        ClearSelection();
        _currentDisclaimerType = DisclaimerType.CHAPTERSELECT;
        // Entering from the start panel begins at the first chapter. Coming back from the
        // character choice goes straight to ShowChapter and so keeps the chapter last viewed.
        _currentChapterIndex = 0;
        Play(Seq().Append(HideStart()).Append(ShowDisclaimer()));
    }

    public void OnClick_Settings()
    {
        if (_inTransition) return;
        ClearSelection();
        Play(Seq().Append(HideStart()).Append(ShowSettings()));
    }

    public void OnClick_BackFromSettings()
    {
        ClearSelection();
        Play(Seq().Append(HideSettings(1f)).Append(ShowStart(1f)));
    }

    public void OnClick_ContinueDisclaimer()
    {
        ClearSelection();
        if (_inTransition) return;
        // With three keys, pages 0 and 1 lead to the next page and page 2 leaves. With one key or
        // none the first press already leaves, to the strip or to the character choice depending
        // on what opened the disclaimer.
        if (_currentDisclaimerIndex + 1 < _disclaimerKeys.Count)
        {
            Play(Seq().Append(NextDisclaimerContent()));
            return;
        }
        _currentDisclaimerIndex = 0;
        var seq = Seq().Append(HideDisclaimer(1f));
        seq.Append(_currentDisclaimerType == DisclaimerType.CHAPTERSELECT ? ShowChapter() : ShowChoose(true));
        Play(seq);
    }

    public void OnClick_ChoosePlayer(int playerIndex)
    {
        ClearSelection();
        // Picking the same character again does nothing, so the highlight isn't replayed. This
        // relies on HideChoose resetting _chosenIndex to -1; otherwise the earlier pick couldn't
        // be made again after going back.
        if (playerIndex is < 0 or > 1 || playerIndex == _chosenIndex) return;
        _chosenIndex = playerIndex;
        var chosen = Avatar(playerIndex);
        var other = Avatar(1 - playerIndex);
        if (chosen != null)
        {
            chosen.DisabledColor = chosen.NormalColor; // the chosen one stays bright, not greyed
            chosen.Interactable = false;
        }
        if (other != null)
        {
            other.DisabledColor = _avatarDisabledColors[1 - playerIndex];
            other.Interactable = true;
        }
        var seq = Seq()
            .AppendCallback(() =>
            {
                // The character is written to the settings when picked, as the first step of the
                // sequence. OnClick_Confirm does not write it, so whatever relies on CurrentPlayer
                // depends on this callback having run.
                if (HWSettings.Instance is { } settings) settings.CurrentPlayer = (Player)playerIndex;
                if (chosen?.TargetGraphic is { } g) g.Color = Color.White;
            })
            .Append(FadeInPlayerHighlight(playerIndex))
            .Join(FadeOutPlayerHighlight(1 - playerIndex, 0f, 1f));
        if (_continueChooseBtn != null) seq.Join(Fade(_continueChooseBtn, 1f, _defaultFadeTime));
        seq.AppendCallback(() => _continueChooseBtn?.SetInteractable(true));
        // Stored under _chooseSeq and not passed to Play, so picking the other character midway
        // replaces this animation, and HideChoose or ShowChoose ends it.
        _chooseSeq.Kill();
        _chooseSeq = seq;
    }

    public void OnClick_ContinueChoose()
    {
        ClearSelection();
        // Nothing chosen yet means there is nothing to confirm. Both groups are then switched off
        // at once so the pick can't change behind the popup; cancelling switches them on again
        // through ShowChoose(false).
        if (_chosenIndex < 0) return;
        _chooseCG?.SetInteractable(false);
        _avatarsCG?.SetInteractable(false);
        Play(Seq().Append(ShowConfirmPopup()));
    }

    public void OnClick_Confirm()
    {
        ClearSelection();
        _confirmPopup?.SetInteractable(false);
        _startCG?.SetInteractable(false);
        _chooseCG?.SetInteractable(false);
        // Counted in real time, so a changed game speed doesn't stretch the pause. The target is
        // worked out when the call fires, in LoadNextScene.
        Tweens.DelayedCall(0.2f, LoadNextScene, realTime: true);
    }

    public void OnClick_CancelPopup()
    {
        ClearSelection();
        // ShowChoose(false) leaves the avatars where they are and keeps the pick, so the chosen
        // character is still highlighted when the choice answers again.
        Play(Seq().Append(HideConfirmPopup(1f)).Append(ShowChoose(false)));
    }

    public void OnClick_BackFromChoose()
    {
        ClearSelection();
        _chooseCG?.SetInteractable(false);
        // Hiding the popup as well covers one that is still open or fading in. HideChoose drops
        // the pick, and the way back follows the way in: the strip for chapter select, the start
        // panel for play.
        var seq = Seq().Append(HideConfirmPopup(1f)).Append(HideChoose(1f));
        seq.Append(_currentDisclaimerType == DisclaimerType.CHAPTERSELECT ? ShowChapter() : ShowStart(1f));
        Play(seq);
    }

    public void OnClick_NextChapter()
    {
        // With three chapters reached the index stops at 2, because 2 + 1 >= 3. The arrow is
        // hidden there too, but this check keeps the index valid however the handler is called.
        if (_currentChapterIndex + 1 >= ReachedChapterCount) return;
        _currentChapterIndex++;
        GoToChapter(1f);
    }

    public void OnClick_PrevChapter()
    {
        if (_currentChapterIndex <= 0) return;
        _currentChapterIndex--;
        GoToChapter(1f);
    }

    /// <summary>
    /// The chapter index is left as it is: NextSceneAndLine reads it once the character is
    /// confirmed.
    /// </summary>
    public void OnClick_ChapterSelect() => Play(Seq().Append(HideChapter(1f)).Append(ShowChoose(true)));

    public void OnClick_BackFromChapter()
    {
        ClearSelection();
        Play(Seq().Append(HideChapter(1f)).Append(ShowStart(1f)));
    }

    public void OnClick_Credits()
    {
        // Has to come before Show, because it would otherwise kill the loading screen's own fade,
        // whose completion runs Go. Without a loading screen Go runs directly.
        Tweens.KillAll();
        _startCG?.SetInteractable(false);
        var settings = HWSettings.Instance;
        void Go()
        {
            if (settings is not null) settings.JumpStraightToCredits = true;
            Load(HWSettings.SCENE_OUTROCREDITS);
        }
        if (LoadingScreen.Instance is { } screen) screen.Show("").OnComplete(Go);
        else Go();
    }

    public void OnClick_Quit() => App.Quit();

    // ---- panels ----

    public Sequence ShowStart(float s)
    {
        _startSeq.Kill();
        var seq = Seq();
        // The avatars' slide is the first step and the logo joins it; the panel's fade follows. At
        // scale 1 that is 0.4 + 0.4 = 0.8 seconds before the buttons answer.
        AvatarsTo(seq, _avatarPos_Default, _defaultFadeTime * s, _defaultEase);
        if (_logoCG != null)
        {
            if (_logoCG.GetComponent<RectTransform>() is { } logo) seq.Join(logo.AnchorYTo(0f, _defaultFadeTime * s).SetEase(_defaultEase));
            seq.Join(Fade(_logoCG, 1f, _defaultFadeTime * s));
        }
        if (_startCG != null) seq.Append(Fade(_startCG, 1f, _defaultFadeTime * s));
        seq.AppendCallback(() =>
        {
            _startCG?.SetInteractable(true);
            RefreshChaptersButton();
        });
        return _startSeq = seq;
    }

    public Sequence HideStart()
    {
        _startSeq.Kill();
        // Switched off while the sequence is being built, not when it plays, so a second click
        // during the fade finds the panel closed.
        _startCG?.SetInteractable(false);
        var seq = Seq();
        if (_startCG != null) seq.Append(Fade(_startCG, 0f, _defaultFadeTime));
        seq.AppendCallback(() => { if (!string.IsNullOrEmpty(_playGameWooshSound)) Audio.PlayOneShot(_playGameWooshSound); });
        if (_logoCG != null)
        {
            if (_logoCG.GetComponent<RectTransform>() is { } logo) seq.Append(logo.AnchorYTo(40f, _defaultFadeTime).SetEase(_defaultEase));
            else seq.AppendInterval(0f);
            seq.Join(Fade(_logoCG, 0f, _defaultFadeTime));
        }
        return _startSeq = seq;
    }

    public Sequence ShowDisclaimer()
    {
        _disclaimerSeq.Kill();
        // Reset here as well as in ShowPage, because ShowPage(0) runs only after the avatars have
        // left.
        _currentDisclaimerIndex = 0;
        ClearSelection();
        var seq = Seq();
        seq.AppendInterval(0f);
        AvatarsTo(seq, _avatarPos_Outer, _defaultFadeTime, _defaultEase);
        seq.AppendCallback(() => ShowPage(0));
        if (_disclaimerCG != null) seq.Append(Fade(_disclaimerCG, 1f, _defaultFadeTime));
        // With the defaults the avatars take 0.4 s, the page's fade 0.4 s and this wait 1.3 s, so
        // the panel accepts input after about 2.1 s and the continue button has faded in at about
        // 2.5 s.
        seq.AppendInterval(_waitDurationBetweenDisclaimers);
        seq.AppendCallback(() => _disclaimerCG?.SetInteractable(true));
        if (_continueDisclaimerBtn != null) seq.Append(Fade(_continueDisclaimerBtn, 1f, _defaultFadeTime));
        seq.AppendCallback(() => _continueDisclaimerBtn?.SetInteractable(true));
        return _disclaimerSeq = seq;
    }

    public Sequence NextDisclaimerContent()
    {
        _disclaimerSeq.Kill();
        ClearSelection();
        _disclaimerCG?.SetInteractable(false);
        // Read now because ShowPage changes the index partway through the sequence. Index 1 means
        // page 2 comes next, the only page on which this method shows the Discord button.
        bool discordNext = _currentDisclaimerIndex == 1;
        var seq = Seq();
        seq.AppendInterval(0f);
        if (_disclaimerCG != null) seq.Join(Fade(_disclaimerCG, 0f, _defaultFadeTime));
        if (_continueDisclaimerBtn != null) seq.Join(Fade(_continueDisclaimerBtn, 0f, _defaultFadeTime));
        if (_discordButton != null)
        {
            seq.Join(Fade(_discordButton, 0f, _defaultFadeTime));
            seq.AppendCallback(() => _discordButton.SetInteractable(false));
        }
        // The page changes after the fade-out, so text and picture switch unseen. The index moves
        // on here, not at the click.
        seq.AppendCallback(() => ShowPage(_currentDisclaimerIndex + 1));
        seq.AppendInterval(_waitDurationBetweenDisclaimers);
        if (_disclaimerCG != null) seq.Append(Fade(_disclaimerCG, 1f, _defaultFadeTime));
        seq.AppendInterval(_waitDurationBetweenDisclaimers);
        seq.AppendInterval(0f);
        if (_continueDisclaimerBtn != null) seq.Append(Fade(_continueDisclaimerBtn, 1f, _defaultFadeTime));
        if (_discordButton != null && discordNext)
        {
            seq.Join(Fade(_discordButton, 1f, _defaultFadeTime));
            seq.AppendCallback(() => _discordButton.SetInteractable(true));
        }
        // Comes last, so OnUISubmit ignores the pad during the whole page change: with the
        // defaults 0.4 + 1.3 + 0.4 + 1.3 + 0.4 = 3.8 seconds.
        seq.AppendCallback(() => _disclaimerCG?.SetInteractable(true));
        return _disclaimerSeq = seq;
    }

    public Sequence HideDisclaimer(float s)
    {
        _disclaimerSeq.Kill();
        _disclaimerCG?.SetInteractable(false);
        var seq = Seq();
        seq.AppendInterval(0f);
        if (_disclaimerCG != null) seq.Join(Fade(_disclaimerCG, 0f, _defaultFadeTime * s));
        if (_continueDisclaimerBtn != null) seq.Join(Fade(_continueDisclaimerBtn, 0f, _defaultFadeTime * s));
        if (_discordButton != null)
        {
            seq.Join(Fade(_discordButton, 0f, _defaultFadeTime));
            seq.AppendCallback(() => _discordButton.SetInteractable(false));
        }
        // Drops a selection left on the hidden page. OnNavigate picks a new control only when
        // nothing is selected.
        seq.AppendCallback(ClearSelection);
        return _disclaimerSeq = seq;
    }

    public Sequence ShowSettings()
    {
        _settingsSeq.Kill();
        var seq = Seq();
        // The characters step aside so the panel has the whole width.
        AvatarsTo(seq, _avatarPos_Outer, _defaultFadeTime, _defaultEase);
        if (_settingsCG != null) seq.Join(Fade(_settingsCG, 1f, _defaultFadeTime));
        if (_settingsController != null) seq.Join(_settingsController.ShowSettings());
        seq.AppendCallback(() => _settingsCG?.SetInteractable(true));
        return _settingsSeq = seq;
    }

    public Sequence HideSettings(float s)
    {
        _settingsSeq.Kill();
        // Clearing the flag immediately keeps a repeated Cancel from starting the way back twice.
        _settingsCG?.SetInteractable(false);
        var seq = Seq();
        seq.AppendInterval(0f);
        if (_settingsCG != null) seq.Join(Fade(_settingsCG, 0f, _defaultFadeTime * s));
        if (_settingsController != null) seq.Join(_settingsController.HideSettings(s));
        return _settingsSeq = seq;
    }

    /// <summary>
    /// With resetAvatars the characters slide in from outside and each gets a punch; without it, as
    /// after a cancelled popup, the panel just fades in and the avatars stay put.
    /// </summary>
    public Sequence ShowChoose(bool resetAvatars)
    {
        _chooseSeq.Kill();
        var seq = Seq();
        if (resetAvatars)
        {
            seq.AppendInterval(0f);
            for (int i = 0; i < 2; i++)
            {
                if (AvatarRect(i) is not { } rect) continue;
                float target = Component(_avatarPos_Default, i);
                float span = MathF.Abs(Component(_avatarPos_Outer, i) - target);
                // Lengthens the slide for avatars that start further out than the normal outer
                // place, judged by where they stand when the sequence is built. From the chapter
                // strip at -860 to -260 is 600 against a span of 500, so the factor is 1.2 and the
                // slide takes 0.48 s. Shorter ways keep the factor 1, and a zero span avoids the
                // division.
                float f = span > 0f ? MathF.Max(1f, MathF.Abs(rect.AnchoredPosition.X - target) / span) : 1f;
                seq.Join(rect.AnchorXTo(target, _defaultFadeTime * f).SetEase(_avatarEase));
            }
            if (_chooseCG != null) seq.Append(Fade(_chooseCG, 1f, _defaultFadeTime));
            for (int i = 0; i < 2; i++)
            {
                if (Avatar(i)?.TargetGraphic is not { } g) continue;
                var scale = g.Transform.LocalScale;
                seq.Append(g.Transform.PunchScale(scale * 0.12f, 0.4f, 10, 0f));
            }
        }
        else if (_chooseCG != null) seq.Append(Fade(_chooseCG, 1f, _defaultFadeTime));
        // Reads _chosenIndex when the animation ends. The chosen avatar stays disabled because it
        // is already picked; after HideChoose the index is -1 and both become clickable.
        seq.AppendCallback(() =>
        {
            for (int i = 0; i < 2; i++)
                if (Avatar(i) is { } b && i != _chosenIndex) b.Interactable = true;
            _chooseCG?.SetInteractable(true);
            _avatarsCG?.SetInteractable(true);
        });
        return _chooseSeq = seq;
    }

    public Sequence HideChoose(float s)
    {
        _chooseSeq.Kill();
        // Undoes what OnClick_ChoosePlayer did to the buttons. This and the reset of _chosenIndex
        // happen at build time, so anything that needs the pick must read it before calling this
        // method.
        for (int i = 0; i < 2; i++)
        {
            if (Avatar(i) is not { } b) continue;
            b.DisabledColor = _avatarDisabledColors[i];
            b.Interactable = false;
        }
        _chooseCG?.SetInteractable(false);
        _avatarsCG?.SetInteractable(false);
        _chosenIndex = -1;
        var seq = Seq();
        seq.AppendInterval(0f);
        if (_chooseCG != null) seq.Join(Fade(_chooseCG, 0f, _defaultFadeTime * s));
        seq.Join(FadeOutPlayerHighlight(0, 0f, s));
        seq.Join(FadeOutPlayerHighlight(1, 0f, s));
        if (_continueChooseBtn != null) seq.Join(Fade(_continueChooseBtn, 0f, _defaultFadeTime * s));
        seq.AppendCallback(() => _continueChooseBtn?.SetInteractable(false));
        return _chooseSeq = seq;
    }

    public Sequence ShowConfirmPopup()
    {
        _confirmSeq.Kill();
        var seq = Seq();
        // Copied now so the callback places the popup for the pick that opened it. It is placed
        // before the fade so it doesn't jump while visible.
        int chosen = _chosenIndex;
        seq.AppendCallback(() =>
        {
            if (_confirmPopup?.GetComponent<RectTransform>() is { } popup)
                popup.AnchoredPosition = new Vector2(chosen == 1 ? _xPositionsForPopup.Y : _xPositionsForPopup.X, popup.AnchoredPosition.Y);
        });
        seq.AppendInterval(0f);
        if (_confirmBlackener != null) seq.Join(Fade(_confirmBlackener, 1f, _defaultFadeTime));
        if (_confirmPopup != null) seq.Join(Fade(_confirmPopup, 1f, _defaultFadeTime));
        seq.AppendCallback(() => _confirmPopup?.SetInteractable(true));
        return _confirmSeq = seq;
    }

    public Sequence HideConfirmPopup(float s)
    {
        _confirmSeq.Kill();
        _confirmPopup?.SetInteractable(false);
        var seq = Seq();
        seq.AppendInterval(0f);
        if (_confirmPopup != null) seq.Join(Fade(_confirmPopup, 0f, _defaultFadeTime * s));
        if (_confirmBlackener != null) seq.Join(Fade(_confirmBlackener, 0f, _defaultFadeTime * s));
        return _confirmSeq = seq;
    }

    public Sequence ShowChapter()
    {
        _chapterSeq.Kill();
        // The strip's scroll runs on its own handle, so an arrow pressed later can replace it.
        var seq = Seq().AppendCallback(() => GoToChapter(1f)).AppendInterval(_scrollDuration);
        AvatarsTo(seq, _avatarPos_Outer_Wide, _defaultFadeTime, _defaultEase);
        if (_chapterCG != null) seq.Append(Fade(_chapterCG, 1f, _defaultFadeTime));
        seq.AppendCallback(() => _chapterCG?.SetInteractable(true));
        return _chapterSeq = seq;
    }

    public Sequence HideChapter(float s)
    {
        _chapterSeq.Kill();
        _chapterCG?.SetInteractable(false);
        var seq = Seq();
        if (_chapterCG != null) seq.Append(Fade(_chapterCG, 0f, _defaultFadeTime * s));
        return _chapterSeq = seq;
    }

    public Sequence GoToChapter(float s)
    {
        _goToChapterSeq.Kill();
        // A copy, because the name's callback runs later: each scroll writes the label of the
        // chapter it was started for.
        int i = _currentChapterIndex;
        int count = ReachedChapterCount;
        float d = _scrollDuration * s;
        // Shows the first count cards and hides the rest, so the strip never reveals a chapter
        // that hasn't been reached. This is redone on each call as the count is computed fresh.
        for (int c = 0; c < _chapterCards.Count; c++)
            if (_chapterCards[c] is { } card && card != null) card.SetActive(c < count);
        _chapterScrollViewCG?.SetInteractable(false);
        ShowButton(_prevChapterBtn, i != 0);
        ShowButton(_nextChapterBtn, i < count - 1);
        // Off until the scroll ends, so a chapter can't be chosen while the strip is moving. A new
        // arrow press kills the running sequence with its callback, and the replacement then
        // switches the button on.
        if (_chapterSelectBtn != null) _chapterSelectBtn.Interactable = false;
        var seq = Seq();
        seq.AppendInterval(0f);
        if (_chapterStrip != null) seq.Join(_chapterStrip.AnchorXTo(-_scrollViewLength * i, d).SetEase(_scrollEase));
        if (_chapterNameText != null)
        {
            var name = _chapterNameText;
            // The old name fades out in the first half, the text changes while invisible, and the
            // new name fades in from d / 2: 0.2 s each way at the defaults.
            seq.Join(name.FadeTo(0f, d / 2f).OnComplete(() => name.Text = ChapterLabel(i)));
            seq.Insert(d / 2f, name.FadeTo(1f, d / 2f));
        }
        seq.InsertCallback(d, () =>
        {
            _chapterScrollViewCG?.SetInteractable(true);
            if (_chapterSelectBtn != null) _chapterSelectBtn.Interactable = true;
        });
        return _goToChapterSeq = seq;
    }

    public Sequence FadeInPlayerHighlight(int index)
    {
        // Lights the highlight, then moves the avatar outwards. No handle is kept, since the
        // sequence becomes part of the caller's. A missing highlight is replaced by a wait of
        // equal length, which keeps both avatars in step.
        var seq = Seq();
        var highlight = Highlight(index);
        if (highlight != null) seq.Append(Fade(highlight, 1f, _defaultFadeTime, _avatarEase));
        else seq.AppendInterval(_defaultFadeTime);
        seq.AppendCallback(() => highlight?.SetInteractable(false));
        if (AvatarRect(index) is { } rect) seq.Append(rect.AnchorXTo(Component(_avatarPos_Highlight, index), _defaultFadeTime).SetEase(_avatarEase));
        return seq;
    }

    public Sequence FadeOutPlayerHighlight(int index, float alpha, float s)
    {
        // Counterpart of FadeInPlayerHighlight: dims the highlight to alpha, then returns the
        // avatar to its default place. HideChoose runs it for both avatars, whichever was chosen.
        var seq = Seq();
        var highlight = Highlight(index);
        if (highlight != null) seq.Append(Fade(highlight, alpha, _defaultFadeTime * s, _avatarEase));
        else seq.AppendInterval(_defaultFadeTime * s);
        seq.AppendCallback(() => highlight?.SetInteractable(true));
        if (AvatarRect(index) is { } rect) seq.Append(rect.AnchorXTo(Component(_avatarPos_Default, index), _defaultFadeTime * s).SetEase(_avatarEase));
        return seq;
    }

    /// <summary>The scene the confirmed choice leads to and the loading screen's line for it.</summary>
    public (string Scene, string Line) NextSceneAndLine()
    {
        if (_currentDisclaimerType == DisclaimerType.CHAPTERSELECT)
        {
            int i = _currentChapterIndex;
            string scene = i switch
            {
                0 => HWSettings.SCENE_CULTURE,
                1 => HWSettings.SCENE_CAVE,
                2 => HWSettings.SCENE_REALM,
                3 => HWSettings.SCENE_FLOREST,
                4 => HWSettings.SCENE_RITUAL,
                _ => HWSettings.SCENE_INTRO,
            };
            return (scene, ChapterLabel(i));
        }
        // Play continues where the player left off; a first game (or one played to the end) starts with the intro.
        int level = HWSettings.Instance?.CurrentGameLevel ?? HWSettings.GAMELEVEL_START;
        // The table is read one place past the saved level, so the range is tested first; a level
        // outside it falls through to the intro instead of indexing the table.
        if (level >= HWSettings.GAMELEVEL_INTRO && level <= HWSettings.GAMELEVEL_RITUAL) return (HWSettings.SceneTable[level + 1], "");
        return (HWSettings.SCENE_INTRO, "");
    }

    public void LoadNextScene()
    {
        var (scene, line) = NextSceneAndLine();
        // Ends the menu's sequences so that none of their callbacks fire during loading. It must
        // precede Show, whose fade has to survive for Load to run.
        Tweens.KillAll();
        if (LoadingScreen.Instance is { } screen) screen.Show(line).OnComplete(() => Load(scene));
        else Load(scene);
    }

    // ---- input ----

    private void OnNavigate()
    {
        // Steps in only when nothing is selected, which is the state after most clicks because the
        // handlers clear the selection. The list is searched from the end, so the last usable
        // control wins.
        if (_inTransition || EventSystem.Current is not { } events || events.CurrentSelected != null) return;
        var all = EngineContext.Current?.GetSystem<UISystem>()?.Selectables;
        if (all is null) return;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var s = all[i];
            if (s.IsInteractable() && s.Navigation.Mode != NavigationMode.None)
            {
                events.SetSelected(s);
                return;
            }
        }
    }

    // Cancel (Escape, the pad's east button) goes back one screen, as the back buttons do.
    private void OnCancel()
    {
        if (_inTransition) return;
        // The innermost panel is tested first, so the popup closes before the choice does. The
        // start panel and the disclaimer have no branch, and Cancel does nothing there.
        if (_settingsCG != null && _settingsCG.Interactable) OnClick_BackFromSettings();
        else if (_confirmPopup != null && _confirmPopup.Interactable) OnClick_CancelPopup();
        else if (_chooseCG != null && _chooseCG.Interactable) OnClick_BackFromChoose();
        else if (_chapterCG != null && _chapterCG.Interactable) OnClick_BackFromChapter();
    }

    private void OnUISubmitPerformed(InputActionContext _) => OnUISubmit();

    private void OnUISubmit()
    {
        if (_inTransition || EventSystem.Current is not { } events || events.CurrentSelected != null) return;
        // For pads only: when the disclaimer accepts input but nothing is selected, Submit puts
        // the selection on the continue button. This method itself does not press the button.
        if (_inputHandler?.DeviceHandler is not { CurrentInput: DeviceHandler.InputType.GAMEPAD }) return;
        if (_disclaimerCG == null || !_disclaimerCG.Interactable || _continueDisclaimerBtn == null) return;
        var button = _continueDisclaimerBtn.GetComponent<Button>();
        if (button == null) return;
        var item = button.GetComponent<InteractableMenuItem>();
        // Raised just around SetSelected and lowered straight after, so the flag doesn't carry
        // over to later selections of this button.
        if (item != null) item.DontPlaySelectSound = true;
        events.SetSelected(button);
        if (item != null) item.DontPlaySelectSound = false;
    }

    // ---- helpers ----

    private void RefreshChaptersButton()
    {
        if (_chaptersBtn != null) _chaptersBtn.Interactable = ReachedChapterCount > 0;
    }

    private void Play(Sequence seq)
    {
        // The argument is built before this line runs, so the panel methods have already killed
        // their own handles and switched groups off by the time the old outer sequence is dropped.
        _transitionSeq.Kill();
        _transitionSeq = seq;
    }

    private void ShowPage(int index)
    {
        _currentDisclaimerIndex = index;
        // The index is stored even when no page exists for it; text and picture then stay as they
        // were.
        if (index < 0 || index >= _disclaimerKeys.Count) return;
        _disclaimerText?.SetText(_disclaimerKeys[index], false);
        if (_disclaimerImage != null && index < _disclaimerImages.Count) _disclaimerImage.Sprite = _disclaimerImages[index];
    }

    private string ChapterLabel(int i)
    {
        var texts = LocalizationManager.Instance;
        // Falls back to the text id itself when there is no localization. A chapter without an
        // entry in _chapterStrings is numbered from one, so index 0 gives the word followed by 1.
        string word = texts?.GetText(BaseSceneStartup.ChapterTextId) ?? BaseSceneStartup.ChapterTextId;
        string label = i >= 0 && i < _chapterStrings.Count ? _chapterStrings[i] : (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return word + " " + label;
    }

    private void Load(string scene)
    {
        _loadedScene = scene;
        Scenes.Load(scene);
        // A load that was accepted is pending right after the call; if it isn't, scene 0 is loaded
        // instead. The start scene is left out of this check, and a missing context skips it
        // because null is not equal to false. _loadedScene keeps the requested name even after the
        // fallback.
        if (EngineContext.Current?.Scenes.IsLoadPending == false && scene != HWSettings.SCENE_START)
        {
            // A chapter that is not built yet must not leave the player behind an opaque screen.
            Log.Error("Scene '" + scene + "' cannot be loaded; back to the title", this);
            Scenes.Load(0);
        }
    }

    private void AvatarsTo(Sequence seq, Vector2 positions, float duration, Ease ease)
    {
        // The first avatar found is appended and the other joins it, so they move together. With
        // no avatars a wait of the same length takes their place, so callers have a step to join
        // and the timing holds.
        bool first = true;
        for (int i = 0; i < 2; i++)
        {
            if (AvatarRect(i) is not { } rect) continue;
            var t = rect.AnchorXTo(Component(positions, i), duration).SetEase(ease);
            if (first) seq.Append(t); else seq.Join(t);
            first = false;
        }
        if (first) seq.AppendInterval(duration);
    }

    // The title's transitions run on real time: a slower game (the game speed assist) must not slow the menu.
    private static Sequence Seq() => Tweens.Sequence().SetUnscaled();

    private Tween Fade(UIGroup group, float alpha, float duration, Ease? ease = null) => group.FadeTo(alpha, duration).SetEase(ease ?? _defaultEase);

    private static float Component(Vector2 v, int i) => i == 0 ? v.X : v.Y;

    /// <summary>
    /// Returns null for an index out of range or an empty slot, so callers need one null check
    /// whatever the array's length in the editor.
    /// </summary>
    private Button? Avatar(int i) => i >= 0 && i < _avatarBtns.Length && _avatarBtns[i] != null ? _avatarBtns[i] : null;

    private RectTransform? AvatarRect(int i) => Avatar(i)?.GetComponent<RectTransform>();

    private UIGroup? Highlight(int i) => i >= 0 && i < _avatarHighlightCG.Length && _avatarHighlightCG[i] != null ? _avatarHighlightCG[i] : null;

    private static void ShowButton(Button? button, bool show)
    {
        if (button == null) return;
        // A hidden button must not stay selected: OnNavigate and OnUISubmit do nothing while
        // something is selected, and the pad would seem stuck.
        if (!show && EventSystem.Current is { } events && events.CurrentSelected == button) events.SetSelected(null);
        button.SceneObject.SetActive(show);
    }

    private static void ClearSelection() => EventSystem.Current?.SetSelected(null);
}
