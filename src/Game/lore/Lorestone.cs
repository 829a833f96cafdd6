using System.Numerics;
using Lorestone.Engine.Cameras;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Text;
using Lorestone.Engine.Tweening;
using Lorestone.Engine.UI;
using Lorestone.Game.Character;
using Lorestone.Game.Companion;
using Lorestone.Game.Core;
using Lorestone.Game.Localization;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Lore;

/// <summary>
/// A narrative tablet. Using it sits the character down, blends the camera to the stone, darkens
/// the surroundings, fades the lore camera's picture in and types the stone's text out with the
/// pauses written into it; using it again, the pause input or the close button (touch) undoes it all.
/// Later openings fade the text in quickly. From the Florest on the companion rests in the stone's slot.
/// </summary>
public sealed class Lorestone : Behaviour
{
    /// <summary>The stone shows text.</summary>
    [EditorField] private bool _hasText = true;
    /// <summary>Localisation ID of the text.</summary>
    public string Text_ID = "";
    /// <summary>The text shown; the localised text of <see cref="Text_ID"/> on each opening.</summary>
    public string TextToDisplay = "";
    [EditorField] private Vector3 _textPosLeft = default;
    [EditorField] private Vector3 _textPosRight = default;
    [EditorField] private bool _hasImages = false;
    [EditorField] private List<Image?> _images = new();
    /// <summary>Opacity of the darkening while open.</summary>
    [EditorField] private float _blackenerAlphaTarget = 0.75f;
    /// <summary>Sideways offset of a hidden character (canvas units).</summary>
    [EditorField] private float _charOffset = 12f;
    /// <summary>Scale of a hidden character.</summary>
    [EditorField] private float _charScale = 0.6f;
    public float NormalFadeInTime = 0.25f;
    public float NormalFadeOutTime = 0.25f;
    public float MultiplierForNormalFadeIn = 2f;
    public float MultiplierForFastFadeIn = 5f;
    public float MultiplierForFadeOut = 5f;
    [NotSaved] private float _transitionDurationActivation;
    [NotSaved] private float _transitionDurationDectivation;
    [EditorField] private List<SpriteRenderer?> _fadeOutObjs_Black = new();
    [EditorField] private List<SpriteRenderer?> _fadeOutObjs_Alpha = new();
    /// <summary>The stone's close-up camera; active while open.</summary>
    [EditorField] private SceneObject? _vCam = null;
    [EditorField] private LanguageSwitchableText? _languageSwitchable = null;
    /// <summary>Close button, shown on touch devices only.</summary>
    [EditorField] private Button? _closeBtn = null;
    [EditorField] private SpriteRenderer? _cutOutBorder = null;
    /// <summary>Switched on while the stone is open (the music's lorestone mix).</summary>
    public SceneObject? FMODLorestoneParameter;
    /// <summary>The stone's companion slot; the first among its children when left empty.</summary>
    [EditorField] private CompanionSlot? _compSlot = null;
    /// <summary>First level in which the companion rests in the stone (the Florest).</summary>
    public int CompanionFromLevel = HWSettings.GAMELEVEL_FLOREST;

    public EditorEvent Show_Started = new();
    public EditorEvent Show_Finished = new();
    public EditorEvent Hide_Finished = new();

    [NotSaved] private TextLabel? _TMP;
    [NotSaved] private UIGroup? _CG;
    [NotSaved] private bool _active;
    [NotSaved] private bool _hasBeenOpenedOnce;
    [NotSaved] private bool _isInAnimation;
    [NotSaved] private bool _revealingText;
    [NotSaved] private string _fullText = "";
    [NotSaved] private List<NarrativeContent> _contentList = new();
    [NotSaved] private bool _isMobile;
    [NotSaved] private LoreCam? _loreCam;
    [NotSaved] private SpriteRenderer[] _loreBlackener = Array.Empty<SpriteRenderer>();
    [NotSaved] private CameraBrain? _brain;
    [NotSaved] private CompanionController? _companion;
    [NotSaved] private CharacterAnimator? _tmpAnimator;
    [NotSaved] private Sequence _activationSeq;
    [NotSaved] private List<NarrativeContent> _currentContent = new();
    [NotSaved] private Action? _onPause;
    [NotSaved] private Game.Input.GeneralInputHandler? _pauseSource;
    [NotSaved] private bool _loggedMissingText;

    public const int TweenCapacity = 1500;

    /// <summary>The stone is open.</summary>
    public bool IsActive => _active;
    /// <summary>An opening or closing is under way.</summary>
    public bool IsInAnimation => _isInAnimation;
    /// <summary>The text has been typed once.</summary>
    public bool HasBeenOpenedOnce => _hasBeenOpenedOnce;
    /// <summary>The text without pause markers.</summary>
    public string FullText => _fullText;
    /// <summary>The last parse.</summary>
    public IReadOnlyList<NarrativeContent> CurrentContent => _currentContent;
    /// <summary>The text label.</summary>
    public TextLabel? Label => _TMP;
    /// <summary>The per-character animator of the current opening.</summary>
    public CharacterAnimator? CharacterAnimator => _tmpAnimator;
    /// <summary>Seconds of the opening fades (the camera blend to the stone).</summary>
    public float TransitionDurationActivation => _transitionDurationActivation;
    /// <summary>The companion rests in this stone in the current level.</summary>
    public bool CompanionExists => (HWSettings.Instance?.CurrentGameLevel ?? HWSettings.GAMELEVEL_START) >= CompanionFromLevel;

    protected override void OnStart()
    {
        // 1. Blend times from the brain's settings for the stone's camera.
        _brain = GameService.Instance?.CameraBrain;
        string camName = _vCam?.Name ?? "";
        _transitionDurationActivation = BlendTime(camName, to: true);
        _transitionDurationDectivation = BlendTime(camName, to: false);

        // 2. Own parts, the companion, the lore camera. The interaction area stays on throughout: switching
        //    it off would make the character leave it, and the press that closes the stone would reach nothing.
        _CG = GetComponentInChildren<UIGroup>(includeInactive: true);
        if (_compSlot == null) _compSlot = GetComponentInChildren<CompanionSlot>(includeInactive: true);
        if (CompanionExists) _companion = GameService.Instance?.CompanionController;
        _loreCam = Objects.FindFirst<LoreCam>(includeInactive: true);
        if (_loreCam is not null) _loreBlackener = _loreCam.GetBlackener();
        else Log.Warning("No LoreCam in the scene: the lorestone opens without the lore picture", this);

        // 3. Closed look.
        _vCam?.SetActive(false);
        if (_languageSwitchable != null)
        {
            _languageSwitchable.SetText(LanguageSwitchableText.NONE);
            _TMP = _languageSwitchable.Label ?? _languageSwitchable.GetComponent<TextLabel>();
        }
        if (_TMP != null) _TMP.Text = "";
        SetImagesAlpha(0f);

        // 4. Input.
        var input = GameService.Instance?.InputHandler;
        _isMobile = input is not null && input.IsOnMobile();
        if (input is not null)
        {
            _onPause = OnPauseAction;
            input.PauseAction += _onPause;
            _pauseSource = input;
        }

        // 5. The stone's canvas waits; the close button only on touch.
        if (_CG != null) _CG.BlocksRaycasts = false;
        if (_closeBtn?.GetComponent<Graphic>() is { } g) g.Color = g.Color.WithAlpha(0f);
        _closeBtn?.SceneObject.SetActive(_isMobile);

        // 6. Each character is three tweens.
        Tweens.SetCapacity(TweenCapacity, TweenCapacity);

        // 7. The text sits on the side away from the character.
        if (HWSettings.Instance?.CurrentPlayer == Player.Ilvo) SetTextPositionRight();
        else SetTextPositionLeft();
    }

    protected override void OnDestroy()
    {
        _activationSeq.Kill();
        _revealingText = false;
        if (_pauseSource is not null && _onPause is not null) _pauseSource.PauseAction -= _onPause;
        _pauseSource = null;
    }

    private float BlendTime(string camName, bool to)
    {
        if (_brain is null) return 1f;
        foreach (var b in _brain.CustomBlends)
        {
            if (b is null) continue;
            if (to ? b.To == camName : b.From == camName) return b.Blend.Time;
        }
        return _brain.DefaultBlend.Time;
    }

    /// <summary>Opens a closed stone or closes an open one; ignored while it opens or closes, except that a press during the text's reveal finishes it.</summary>
    public void OnInteract()
    {
        // A press while the text comes out shows all of it at once; the next press closes.
        if (_revealingText)
        {
            _revealingText = false;
            _activationSeq.Complete();
            return;
        }
        if (_isInAnimation) return;
        Log.Info("Interact called. active: " + (_active ? "True" : "False"), this);
        if (_active)
        {
            DeactivateLoreStone();
            return;
        }
        _isInAnimation = true;
        ShowLoreStone().Append(_hasText ? ShowText() : CloseButtonAndReady());
    }

    /// <summary>The close button (touch).</summary>
    public void OnClick_Close()
    {
        if (_active) DeactivateLoreStone();
    }

    /// <summary>The pause input closes an open stone.</summary>
    public void OnPauseAction()
    {
        if (_active) DeactivateLoreStone();
    }

    /// <summary>Builds and starts the opening; returns the activation sequence.</summary>
    public Sequence ShowLoreStone()
    {
        // 1. The companion comes to rest in the stone.
        _isInAnimation = true;
        RefreshTouch();
        var companion = Companion();
        if (companion is not null && _compSlot != null)
        {
            companion.NoDistortionTrailUntilNextSlot();
            if (companion._locked) companion.GetCurrentSlot()?.OnInteractFromCharacter();
            companion.MoveToImmediately(_compSlot);
        }

        // 2.
        Show_Started.Invoke();
        _activationSeq.Kill();
        _activationSeq = Tweens.Sequence().SetTarget(this);

        // 3. The character is held at the stone.
        _activationSeq.AppendCallback(() =>
        {
            var service = GameService.Instance;
            if (service?.CharacterStates is { } states)
            {
                states.BlockMoveAndJump = true;
                states.LorestoneActive = true;
            }
            service?.CharacterMovement?.ResetData();
            service?.PauseMenuController?.BlockPauseMenu(true);
        });

        // 4. The text, ready and hidden.
        TextToDisplay = LocalisedText();
        SetupTextData();
        PrepareTextAnimation();

        // 5.
        foreach (var s in _loreBlackener) _activationSeq.Insert(0f, s.FadeTo(0f, 0f));
        if (_CG != null) _activationSeq.Insert(0f, _CG.FadeTo(1f, 0f));

        // 6. The camera system blends to the stone.
        _activationSeq.AppendCallback(() =>
        {
            _vCam?.SetActive(true);
            FMODLorestoneParameter?.SetActive(true);
            if (_isMobile) GameService.Instance?.InputHandler?.SwitchMap("UI");
        });

        // 7.
        _activationSeq.AppendInterval(0.2f);
        if (_loreCam is not null) _activationSeq.Append(_loreCam.FadeInLoreCam());
        _activationSeq.AppendInterval(0.1f);

        // 8. Sit, and darken everything around the stone meanwhile.
        float t = _activationSeq.Duration(false);
        _activationSeq.AppendCallback(() => GameService.Instance?.CharacterAnimation?.TriggerAnimation(PlayerAnimation.SitDown));
        float d = _transitionDurationActivation;
        foreach (var s in _loreBlackener) _activationSeq.Insert(t, s.FadeTo(_blackenerAlphaTarget, d).SetEase(Ease.InOutSine));
        foreach (var s in _fadeOutObjs_Black) if (s != null) _activationSeq.Insert(t, s.TintTo(Color.Black, d).SetEase(Ease.InOutSine));
        foreach (var s in _fadeOutObjs_Alpha) if (s != null) _activationSeq.Insert(t, s.FadeTo(0f, d).SetEase(Ease.InOutSine));
        if (_cutOutBorder != null) _activationSeq.Insert(t, _cutOutBorder.FadeTo(_blackenerAlphaTarget, d).SetEase(Ease.InOutSine));
        if (d > 0f) _activationSeq.AppendInterval(Math.Max(0f, t + d - _activationSeq.Duration(false)));

        // 9.
        _activationSeq.AppendCallback(() => _isInAnimation = false);
        return _activationSeq;
    }

    /// <summary>The text's reveal and what follows it; appended to the opening.</summary>
    public Sequence ShowText()
    {
        var seq = Tweens.Sequence().SetTarget(this);
        // While the text types the stone is still opening: input waits until it has shown.
        seq.AppendCallback(() => { _isInAnimation = true; _revealingText = true; });
        seq.Append(_hasBeenOpenedOnce ? FadeInText() : TypewriteFadeInText());
        seq.AppendCallback(() => _revealingText = false);
        if (_hasImages)
            foreach (var img in _images) if (img != null) seq.Append(img.FadeTo(1f, NormalFadeInTime));
        if (_isMobile && _closeBtn?.GetComponent<Graphic>() is { } g) seq.Append(g.FadeTo(1f, 0.2f));
        seq.AppendCallback(() =>
        {
            _active = true;
            _hasBeenOpenedOnce = true;
            _isInAnimation = false;
            if (_CG != null) _CG.BlocksRaycasts = true;
            Show_Finished.Invoke();
        });
        return seq;
    }

    /// <summary>Opens a stone without text: only the close button, then it is open.</summary>
    public void ShowWithoutText() => _activationSeq.Append(CloseButtonAndReady());

    private Sequence CloseButtonAndReady()
    {
        var seq = Tweens.Sequence().SetTarget(this);
        if (_isMobile && _closeBtn?.GetComponent<Graphic>() is { } g) seq.Append(g.FadeTo(1f, 0.2f));
        seq.AppendCallback(() =>
        {
            _active = true;
            _isInAnimation = false;
            if (_CG != null) _CG.BlocksRaycasts = true;
        });
        return seq;
    }

    /// <summary>Closes the stone and gives the character back.</summary>
    public void DeactivateLoreStone()
    {
        // 1.
        if (HWLog.CanLog(this)) Log.Info("DeactivateLore", this);
        if (_isInAnimation) return;

        // 2.
        _isInAnimation = true;
        _activationSeq.Kill();
        _activationSeq = Tweens.Sequence().SetTarget(this);
        if (_CG != null) _CG.BlocksRaycasts = false;

        // 3.
        _activationSeq.AppendCallback(() =>
        {
            _vCam?.SetActive(false);
            FMODLorestoneParameter?.SetActive(false);
            GameService.Instance?.CharacterAnimation?.TriggerAnimation(PlayerAnimation.SittingStandUp);
        });

        // 4. Everything comes back while the text fades.
        float d = _transitionDurationDectivation;
        foreach (var s in _loreBlackener) _activationSeq.Insert(0f, s.FadeTo(0f, d).SetEase(Ease.InOutSine));
        foreach (var s in _fadeOutObjs_Black) if (s != null) _activationSeq.Insert(0f, s.TintTo(Color.White, d).SetEase(Ease.InSine));
        foreach (var s in _fadeOutObjs_Alpha) if (s != null) _activationSeq.Insert(0f, s.FadeTo(1f, d).SetEase(Ease.InSine));
        if (_cutOutBorder != null) _activationSeq.Insert(0f, _cutOutBorder.FadeTo(0f, d).SetEase(Ease.InOutSine));
        if (_isMobile && _closeBtn?.GetComponent<Graphic>() is { } g) _activationSeq.Insert(0f, g.FadeTo(0f, NormalFadeOutTime));
        var fadeOut = FadeOutText();
        _activationSeq.Insert(0f, fadeOut);
        float end = Math.Max(d, fadeOut.Duration(false));
        _activationSeq.AppendInterval(Math.Max(0f, end - _activationSeq.Duration(false)));

        // 5.
        if (_loreCam is not null) _activationSeq.Append(_loreCam.FadeOutLoreCam());
        if (_CG != null) _activationSeq.Append(_CG.FadeTo(0f, 0f));

        // 6. The character is free again.
        _activationSeq.AppendCallback(() =>
        {
            _active = false;
            var service = GameService.Instance;
            if (service?.CharacterStates is { } states)
            {
                states.BlockMoveAndJump = false;
                states.LorestoneActive = false;
            }
            service?.PauseMenuController?.BlockPauseMenu(false);
            service?.InputHandler?.SwitchMap("Default");
            var companion = Companion();
            if (companion is not null && _compSlot != null) companion.OnTargetTriggerExitSlot(_compSlot);
            Hide_Finished.Invoke();
        });

        // 7.
        _activationSeq.AppendCallback(() => _isInAnimation = false);
        _activationSeq.OnComplete(() => _tmpAnimator = null);
    }

    /// <summary>The characters leave one after another; pictures fade at once.</summary>
    public Sequence FadeOutText()
    {
        var seq = Tweens.Sequence().SetTarget(this);
        var anim = _tmpAnimator;
        seq.OnStart(() => { if (_tmpAnimator is null) Log.Error("Animator is null", this); });
        if (anim is not null)
        {
            float step = NormalFadeOutTime / Math.Max(MultiplierForFadeOut, 1e-3f);
            var hidden = new Vector3(_charOffset, 0f, 0f);
            for (int i = 0; i < anim.Count; i++)
            {
                float at = i * step;
                seq.Insert(at, anim.OffsetTo(i, hidden, NormalFadeOutTime));
                seq.Insert(at, anim.FadeTo(i, 0f, NormalFadeOutTime));
                seq.Insert(at, anim.ScaleTo(i, _charScale, NormalFadeOutTime));
            }
        }
        foreach (var img in _images) if (img != null) seq.Insert(0f, img.FadeTo(0f, NormalFadeOutTime));
        if (seq.Duration(false) <= 0f) seq.AppendInterval(0f);
        return seq;
    }

    /// <summary>The first reveal: character by character, waiting at each pause.</summary>
    public Sequence TypewriteFadeInText()
    {
        var seq = Tweens.Sequence().SetTarget(this);
        var anim = _tmpAnimator;
        if (anim is null) return seq;
        float t = 0f;
        int c = 0;
        float step = NormalFadeInTime / Math.Max(MultiplierForNormalFadeIn, 1e-3f);
        foreach (var content in _contentList)
        {
            if (content is PauseContent p)
            {
                t += p.WaitTime;
                continue;
            }
            if (content is not TextContent text) continue;
            int n = RichTextParser.CountCharacters(text.Text);
            for (int k = 0; k < n; k++)
            {
                int i = c + k;
                if (i >= anim.Count)
                {
                    Log.Info("Skipped character " + k + " of '" + text.Text + "' at index " + i, this);
                    continue;
                }
                InsertReveal(seq, anim, i, t);
                t += step;
            }
            c += n;
        }
        // A text that ends on a pause keeps its breath before the stone counts as shown.
        if (t > seq.Duration(false)) seq.AppendInterval(t - seq.Duration(false));
        return seq;
    }

    /// <summary>Later openings: the whole text quickly, without its pauses.</summary>
    public Sequence FadeInText()
    {
        var seq = Tweens.Sequence().SetTarget(this);
        var anim = _tmpAnimator;
        if (anim is null) return seq;
        float step = NormalFadeInTime / Math.Max(MultiplierForFastFadeIn, 1e-3f);
        for (int i = 0; i < anim.Count; i++) InsertReveal(seq, anim, i, 0.1f + i * step);
        return seq;
    }

    private void InsertReveal(Sequence seq, CharacterAnimator anim, int i, float at)
    {
        seq.Insert(at, anim.OffsetTo(i, Vector3.Zero, NormalFadeInTime));
        seq.Insert(at, anim.FadeTo(i, 1f, NormalFadeInTime));
        seq.Insert(at, anim.ScaleTo(i, 1f, NormalFadeInTime));
    }

    /// <summary>Parses <see cref="TextToDisplay"/>; the full text is its pieces without the pauses.</summary>
    public void SetupTextData()
    {
        _contentList = TextParser(TextToDisplay);
        _fullText = NarrativeParser.FullText(_contentList);
    }

    /// <summary>Puts the full text on the label with every character hidden.</summary>
    public void PrepareTextAnimation()
    {
        SetImagesAlpha(0f);
        if (_TMP == null) return;
        _TMP.Text = _fullText;
        _languageSwitchable?.SetFont();
        _TMP.ForceMeshUpdate();
        _tmpAnimator = new CharacterAnimator(_TMP);
        _tmpAnimator.Refresh();
        var hidden = new Vector3(_charOffset, 0f, 0f);
        for (int i = 0; i < _TMP.CharacterCount; i++)
        {
            _tmpAnimator.SetOffset(i, hidden);
            _tmpAnimator.SetAlpha(i, 0f);
            _tmpAnimator.SetScale(i, _charScale);
        }
        _tmpAnimator.Apply();
    }

    private List<NarrativeContent> TextParser(string text)
    {
        if (_languageSwitchable != null) text = _languageSwitchable.GetColorProcessedText(text);
        var list = new List<NarrativeContent>();
        NarrativeParser.Parse(text, list, this);
        _currentContent = list;
        return list;
    }

    private string LocalisedText()
    {
        var manager = LocalizationManager.Instance;
        if (manager is not null && manager.KeyExists(Text_ID)) return manager.GetText(Text_ID);
        if (!_loggedMissingText)
        {
            _loggedMissingText = true;
            Log.Warning("The localisation table has no entry for the lorestone text " + (string.IsNullOrEmpty(Text_ID) ? "(none)" : Text_ID), this);
        }
        return LocalizationManager.DEFAULT_TEXT;
    }

    // Touch controls can be switched on and off in the settings: each opening asks again.
    private void RefreshTouch()
    {
        var input = GameService.Instance?.InputHandler;
        _isMobile = input is not null && input.IsOnMobile();
        _closeBtn?.SceneObject.SetActive(_isMobile);
    }

    private CompanionController? Companion()
    {
        if (!CompanionExists) return null;
        if (_companion == null) _companion = GameService.Instance?.CompanionController;
        return _companion;
    }

    private void SetImagesAlpha(float alpha)
    {
        foreach (var img in _images) if (img != null) img.Color = img.Color.WithAlpha(alpha);
    }

    private void SetTextPositionLeft()
    {
        if (_hasText && _TMP?.RectTransform is { } r) r.AnchoredPosition = new Vector2(_textPosLeft.X, _textPosLeft.Y);
    }

    private void SetTextPositionRight()
    {
        if (_hasText && _TMP?.RectTransform is { } r) r.AnchoredPosition = new Vector2(_textPosRight.X, _textPosRight.Y);
    }
}
