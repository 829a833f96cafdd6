using System.Numerics;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.Puzzles;

/// <summary>
/// One flying symbol of a force-field run: it materialises at its spawn point, hovers, and flies to
/// the target. Its first contact decides its fate: the wall shatters it, the target absorbs it.
/// </summary>
public sealed class ForceFieldPuzzleSymbol : Behaviour, ITriggerReceiver
{
    [EditorField] private float _fadeInDuration = 0.5f;
    [EditorField] private Ease _fadeInEase = Ease.OutQuad;
    [EditorField] private float _destroyScaleDuration = 0.4f;
    [EditorField] private Ease _destroyEase = Ease.OutQuad;
    [EditorField] private float _solveDuration = 0.5f;
    [EditorField] private Ease _solveEase = Ease.InBack;
    [EditorField] private Color _solvedAnimationColor = Color.White;
    [EditorField] private float _waitTimeForSolvedAnimation = 0.1f;
    [EditorField] private SpriteRenderer? _spriteRen = default;
    [EditorField] private Collider? _col = default;
    [EditorField] private string _wallTag = "";
    [EditorField] private string _targetTag = "";
    [EditorField] private AudioEmitter? _appearSound = default;
    [EditorField] private AudioEmitter? _shatterSound = default;

    /// <summary>Reports the symbol's end: the symbol, whether it ended the right way, and whether it was shattered.</summary>
    public delegate void FinishedCallback(ForceFieldPuzzleSymbol symbol, bool correct, bool destroyed);

    [NotSaved] private FinishedCallback? _finishedCallback;
    [NotSaved] private Vector3 _target;
    [NotSaved] private SymbolInfo? _info;
    [NotSaved] private Sequence _animationSeq;
    [NotSaved] private Tween _flight;
    [NotSaved] private float _originalScale = 1f;
    [NotSaved] private bool _hadTriggerInteraction;
    [NotSaved] private bool _flying;

    /// <summary>The target's collider, to settle a step in which the symbol meets wall and target at once.</summary>
    [NotSaved] public Collider? TargetCollider;

    /// <summary>The entry this symbol plays.</summary>
    public SymbolInfo? Info => _info;
    /// <summary>True once its first contact was taken.</summary>
    public bool HadTriggerInteraction => _hadTriggerInteraction;
    /// <summary>True from the start of the flight until its first contact or the flight's end.</summary>
    public bool IsFlying => _flying && !_hadTriggerInteraction;

    protected override void OnCreate()
    {
        if (_col != null) _col.Enabled = false;
        _originalScale = Transform.LocalScale.X;
        Transform.LocalScale = new Vector3(1.3f * _originalScale);
    }

    /// <summary>Stores the entry, its picture, where it flies and whom it reports to.</summary>
    public void Setup(SymbolInfo info, Vector3 target, FinishedCallback finishedCallback)
    {
        _info = info;
        if (_spriteRen != null)
        {
            _spriteRen.Sprite = info.Symbol;
            _spriteRen.Material.SetFloat(PuzzleTweens.Dissolve, 0f);
        }
        _target = target;
        _finishedCallback = finishedCallback;
        SceneObject.Name = "FFP_Symbol_" + (info.Symbol?.ElementId ?? info.Symbol?.Name ?? "");
    }

    /// <summary>Appears, hovers, and flies to the target, each on the entry's own timing.</summary>
    public void StartAnimation()
    {
        if (_info is null || _spriteRen == null) return;
        var info = _info;
        var sprite = _spriteRen;
        _animationSeq.Kill();
        sprite.Color = sprite.Color.WithAlpha(1f);
        var flight = Transform.MoveTo(_target, MathF.Max(info.DurationToCenter, 0.01f));
        if (info.MovementEase.Keys.Count > 0) flight.SetEase(info.MovementEase);
        else flight.SetEase(Ease.InOutSine);
        flight.OnStart(BeginFlight);
        _flight = flight;
        _animationSeq = Tweens.Sequence().SetTarget(this)
            .AppendInterval(MathF.Max(info.AppearAt, 0f))
            .AppendCallback(PlayAppear)
            .Append(Transform.ScaleTo(_originalScale, _fadeInDuration).SetEase(_fadeInEase))
            .Join(sprite.DissolveTo(1f, _fadeInDuration).SetEase(_fadeInEase))
            .AppendInterval(MathF.Max(info.StayAfterFadeIn, 0f))
            .Append(flight)
            .AppendCallback(EndFlight);
    }

    private void PlayAppear()
    {
        if (_appearSound != null) _appearSound.Play();
    }

    // The symbol can touch nothing before its flight begins.
    private void BeginFlight()
    {
        _flying = true;
        if (_col != null && !_hadTriggerInteraction) _col.Enabled = true;
    }

    private void EndFlight() => _flying = false;

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        // Only contacts on the symbol's own layer count: the wall and the target share it, so
        // nothing else in the scene (the character, the ground) can decide a symbol's fate.
        if (_hadTriggerInteraction || other.Layer != SceneObject.Layer) return;
        _hadTriggerInteraction = true;
        // Reaching the target and meeting the wall in the same step: the target was reached while the
        // first contact was still free, so the symbol is absorbed.
        if (!string.IsNullOrEmpty(_wallTag) && other.CompareTag(_wallTag) && !TouchesTarget()) AbortAndDestroy();
        else if (!string.IsNullOrEmpty(_targetTag) && (other.CompareTag(_targetTag) || other.CompareTag(_wallTag))) AbortAndSolve();
    }

    /// <summary>The wall caught the symbol: the flight ends, it reports, and it shatters outward.</summary>
    public void AbortAndDestroy()
    {
        _animationSeq.Kill();
        _flying = false;
        if (_col != null) _col.Enabled = false;
        var info = _info;
        var cb = _finishedCallback;
        Vector3 p = Transform.Position;
        Vector3 away = p + 0.4f * (p - _target);
        var seq = Tweens.Sequence().SetTarget(this)
            .AppendCallback(() => cb?.Invoke(this, info is not null && !info.Correct, true))
            .Append(Transform.ScaleTo(1.3f * _originalScale, _destroyScaleDuration).SetEase(_destroyEase))
            .Join(Transform.MoveTo(away, 1.5f * _destroyScaleDuration).SetEase(Ease.OutExpo));
        if (_spriteRen != null) seq.Join(_spriteRen.DissolveTo(0f, _fadeInDuration).SetEase(_destroyEase));
        seq.InsertCallback(0.5f * _destroyScaleDuration, PlayShatter);
        _animationSeq = seq;
    }

    /// <summary>The target caught the symbol: it reports, and after a moment it is drawn into the target.</summary>
    public void AbortAndSolve()
    {
        if (_col != null) _col.Enabled = false;
        var info = _info;
        var cb = _finishedCallback;
        // The flight runs on to its end inside its own sequence, so the absorption gets its own.
        var absorb = Tweens.Sequence().SetTarget(this)
            .AppendCallback(() => cb?.Invoke(this, info is not null && info.Correct, false))
            .AppendInterval(_waitTimeForSolvedAnimation)
            .Append(Transform.ScaleTo(0f, _solveDuration).SetEase(_solveEase));
        if (_spriteRen != null) absorb.Join(_spriteRen.EmissionTo(_solvedAnimationColor, _solveDuration).SetEase(_solveEase));
    }

    /// <summary>Shatters the symbol without a report (a run was stopped).</summary>
    public void PlayDestroyAnimation()
    {
        _animationSeq.Kill();
        _flying = false;
        if (_col != null) _col.Enabled = false;
        var seq = Tweens.Sequence().SetTarget(this)
            .AppendInterval(0.5f * _destroyScaleDuration)
            .AppendCallback(PlayShatter)
            .Append(Transform.ScaleTo(0f, _destroyScaleDuration).SetEase(_destroyEase));
        if (_spriteRen != null) seq.Join(_spriteRen.DissolveTo(0f, _destroyScaleDuration).SetEase(_destroyEase));
        _animationSeq = seq;
    }

    /// <summary>Destroys the symbol's object after that many seconds.</summary>
    public void DelayedDestroy(float seconds)
    {
        var obj = SceneObject;
        Tweens.DelayedCall(seconds, () => { if (obj != null) SceneObject.Destroy(obj); }, realTime: false).SetTarget(this);
    }

    private bool TouchesTarget()
    {
        if (TargetCollider == null || !TargetCollider.Enabled || _col == null) return false;
        var mine = _col.Bounds;
        var target = TargetCollider.Bounds;
        return Vector2.Distance(mine.Center, target.Center) <= mine.Extents.X + target.Extents.X;
    }

    private void PlayShatter()
    {
        if (_shatterSound != null) _shatterSound.Play();
    }

    protected override void OnDestroy()
    {
        _finishedCallback = null;
        _animationSeq.Kill();
        Tweens.Kill(this);
    }
}
