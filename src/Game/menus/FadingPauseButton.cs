/*
 * Shows and hides the on-screen pause icon by starting and killing tween sequences, with
 * _iconActive as the shared state: it flips when a fade starts, not when it ends. On mobile,
 * OnStart subscribes to the input events, OnUpdate counts the idle time down to a FadeIn, and
 * input runs ResetTimer, which fades the icon out again. PauseMenuController calls ShowNotPausable
 * for a refused pause and puts FadeIn and FadeOut into its own sequences. With
 * _isInvisibleFullscreenBtn set, both fades return early.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;
using Lorestone.Engine.UI;
using Lorestone.Game.Input;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Menus;

/// <summary>
/// The on-screen pause icon of phones and tablets: it fades in after a while without input and out
/// as soon as the player moves, acts or jumps; a refused pause shows the not-pausable symbol on it.
/// </summary>
public sealed class FadingPauseButton : Behaviour
{
    [EditorField] private bool _isInvisibleFullscreenBtn = false;
    [EditorField] private float _showDurationForNoPause = 1.2f;
    [EditorField] private float _fadeDuration = 0.4f;
    [EditorField] private float _waitDurationUntilShowPause = 4f;
    [EditorField] private Image? _pause = null;
    [EditorField] private Image? _pauseStop = null;
    /// <summary>Idle fading also off phones (the touch build on a desktop, tests).</summary>
    public bool ForceMobile;

    [EditorField] private bool _iconActive;
    [EditorField] private float _timer;
    [NotSaved] private PauseMenuController? _pauseMenu;
    [NotSaved] private GeneralInputHandler? _input;
    [NotSaved] private Sequence _fadeInSeq, _fadeOutSeq;
    /// <summary>
    /// True only once OnStart has subscribed to the input events, so OnDestroy knows whether there
    /// is anything to remove.
    /// </summary>
    [NotSaved] private bool _idleFading;
    [NotSaved] private bool _onMobile;

    public bool IconActive => _iconActive;

    /// <summary>The not-pausable symbol's alpha (0 hidden).</summary>
    public float PauseStopAlpha => _pauseStop?.Color.A ?? 0f;

    protected override void OnStart()
    {
        _pauseMenu = Objects.FindFirst<PauseMenuController>();
        _input = GameService.Instance?.InputHandler;
        _iconActive = true; // so that the first FadeOut acts
        FadeOut(0f);
        _onMobile = ForceMobile || (_input != null && _input.IsOnMobile());
        if (_onMobile && !_isInvisibleFullscreenBtn && _input != null)
        {
            _input.MoveAction += OnMove;
            _input.ActionAction += ResetTimer;
            _input.JumpAction += ResetTimer;
            _timer = _waitDurationUntilShowPause;
            _idleFading = true;
        }
    }

    protected override void OnDestroy()
    {
        if (!_idleFading || _input == null) return;
        _input.MoveAction -= OnMove;
        _input.ActionAction -= ResetTimer;
        _input.JumpAction -= ResetTimer;
    }

    protected override void OnUpdate()
    {
        if (!_idleFading || _iconActive) return;
        _timer -= GameTime.DeltaTime;
        if (_timer >= 0f) return;
        // While the menu is blocked the whole wait starts again, so the icon is not offered when a
        // pause would be refused.
        if (_pauseMenu != null && _pauseMenu.MenuIsBlocked()) _timer = _waitDurationUntilShowPause;
        else FadeIn(false);
    }

    private void OnMove(Vector2 move)
    {
        // A zero vector is no movement and must not restart the wait.
        if (move != Vector2.Zero) ResetTimer();
    }

    private void ResetTimer()
    {
        _timer = _waitDurationUntilShowPause;
        FadeOut(1f);
    }

    /// <summary>
    /// The symbol is added only off mobile: with the default times it fades in for 0.4 s, stays 1.2
    /// s, and the fade-out starts at 1.6 s.
    /// </summary>
    public Sequence FadeIn(bool withPauseStop)
    {
        if (_iconActive || _isInvisibleFullscreenBtn) return _fadeInSeq;
        _iconActive = true;
        _fadeInSeq.Kill();
        _fadeOutSeq.Kill();
        var seq = Tweens.Sequence();
        if (_pause != null) seq.Append(_pause.FadeTo(1f, _fadeDuration));
        else seq.AppendInterval(_fadeDuration);
        if (!_onMobile && withPauseStop)
        {
            if (_pauseStop != null) seq.Join(_pauseStop.FadeTo(1f, _fadeDuration));
            seq.AppendInterval(_showDurationForNoPause);
            seq.AppendCallback(() => FadeOut(1f));
        }
        return _fadeInSeq = seq;
    }

    /// <summary>
    /// The argument is a factor on _fadeDuration, not seconds: 0 hides at once, 1 takes the default
    /// 0.4 s.
    /// </summary>
    public Sequence FadeOut(float duration)
    {
        if (!_iconActive || _isInvisibleFullscreenBtn) return _fadeOutSeq;
        _iconActive = false;
        _fadeOutSeq.Kill();
        var seq = Tweens.Sequence();
        seq.AppendInterval(0f);
        if (_pause != null) seq.Join(_pause.FadeTo(0f, _fadeDuration * duration));
        if (_pauseStop != null) seq.Join(_pauseStop.FadeTo(0f, _fadeDuration * duration));
        return _fadeOutSeq = seq;
    }

    public void ShowNotPausable()
    {
        if (!_iconActive)
        {
            FadeIn(true);
            return;
        }
        // The running sequence may end in its own FadeOut; killing it keeps that from cutting this
        // hint short, which holds for 0.5 + 1.2 = 1.7 s.
        _fadeInSeq.Kill();
        var seq = Tweens.Sequence();
        if (_pauseStop != null) seq.Append(_pauseStop.FadeTo(1f, 0.5f));
        else seq.AppendInterval(0.5f);
        seq.AppendInterval(_showDurationForNoPause);
        seq.AppendCallback(() => FadeOut(1f));
        _fadeInSeq = seq;
    }
}
