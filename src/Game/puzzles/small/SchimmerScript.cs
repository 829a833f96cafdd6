/*
 * Switches a glyph's sprite, halo and child particle system between shown and hidden, starting
 * hidden. Two sequences share the work: _seq runs the one-off fades and the callback that flips
 * the flag and the particles, while _yoyoSeq loops the halo. Show and Hide kill both before
 * building new ones, so a quick reversal leaves no old fade or callback running.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.Puzzles;

/// <summary>A shimmering glyph: shown, it fades in with its particles and a halo that pulses for ever; hidden, both fade out.</summary>
public sealed class SchimmerScript : Behaviour
{
    private const float HideSeconds = 0.1f;

    [EditorField] private SpriteRenderer? _mainRen = default;
    [EditorField] private SpriteRenderer? _blurBG = default;
    [EditorField] private float _fadeInDuration = 0.5f;
    [EditorField] private float _targetAlphaMain = 1f;
    [EditorField] private float _targetAlphaBlur = 0.6f;
    [NotSaved] private bool _visuallyActive;
    [NotSaved] private ParticleSystem? _ps;
    [NotSaved] private Sequence _seq;
    [NotSaved] private Sequence _yoyoSeq;

    [NotSaved] private Action? _onHidden;
    [NotSaved] private Action? _onShown;

    /// <summary>True from the start of a show until the start of a hide.</summary>
    public bool VisuallyActive => _visuallyActive;

    /// <summary>True while the halo pulses.</summary>
    public bool IsPulsing => _yoyoSeq.IsActive;

    protected override void OnCreate()
    {
        // Inactive children are included because hiding deactivates the particle object; the
        // lookup comes before Hide so that its callback has the reference.
        _ps = GetComponentInChildren<ParticleSystem>(includeInactive: true);
        Hide();
    }

    public void Hide()
    {
        _seq.Kill();
        // The pulse loops without end, so it has to be killed here or it would work against the
        // halo's fade to 0.
        _yoyoSeq.Kill();
        // The callback sits at the sequence's start and both fades are inserted at 0, so the
        // particles go off as the fades begin, not after them.
        _seq = Tweens.Sequence().AppendCallback(_onHidden ??= OnHidden);
        if (_blurBG != null) _seq.Insert(0f, _blurBG.FadeTo(0f, HideSeconds));
        if (_mainRen != null) _seq.Insert(0f, _mainRen.FadeTo(0f, HideSeconds));
    }

    public void Show()
    {
        _seq.Kill();
        _yoyoSeq.Kill();
        _seq = Tweens.Sequence().AppendCallback(_onShown ??= OnShown);
        if (_mainRen != null) _seq.Append(_mainRen.FadeTo(_targetAlphaMain, 2f * _fadeInDuration));
        _yoyoSeq = Tweens.Sequence();
        // One leg lasts twice _fadeInDuration: at 0.5 the halo takes 1 s to reach its target and 1
        // s to return. Without a halo, an interval of equal length keeps the sequence, and so
        // IsPulsing, alive.
        if (_blurBG != null) _yoyoSeq.Append(_blurBG.FadeTo(_targetAlphaBlur, 2f * _fadeInDuration).SetEase(Ease.InOutSine));
        else _yoyoSeq.AppendInterval(2f * _fadeInDuration);
        _yoyoSeq.SetLoops(-1, LoopType.Yoyo);
    }

    private void OnHidden()
    {
        _visuallyActive = false;
        if (_ps != null) _ps.SceneObject.SetActive(false);
    }

    private void OnShown()
    {
        _visuallyActive = true;
        if (_ps != null) _ps.SceneObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        _seq.Kill();
        _yoyoSeq.Kill();
    }
}
