using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Cameras;
using Lorestone.Game.Companion;
using Lorestone.Game.Startup;
using Lorestone.Game.World;

namespace Lorestone.Game.Puzzles;

/// <summary>
/// A forest piece that moves to its current state in one step: the motion with a camera shake and
/// its sound, letting a companion locked on it go once it stands again.
/// </summary>
public abstract class FlorestStepState : StateObject
{
    [EditorField] private float _animationDuration = 1f;
    [EditorField] private Ease _animationEase = Ease.InOutSine;
    [EditorField] private float _camShakeFrequency = 1f;
    [EditorField] private float _camShakeAmplitude = 0.3f;

    [NotSaved] private CompanionController? _companion;
    [NotSaved] private Sequence _animationSeq;
    [NotSaved] private CameraShake? _shaker;
    [NotSaved] private Action? _playSound;
    [NotSaved] private Action? _release;

    /// <summary>True while the piece moves.</summary>
    protected bool StepActive => _animationSeq.IsActive;

    /// <summary>The sound the step plays.</summary>
    protected abstract AudioEmitter? StepSound { get; }

    /// <summary>The bare motion to the current state, over the step's duration.</summary>
    protected abstract Tween StepMotion(float duration);

    protected override void OnStart()
    {
        _companion = GameService.Instance?.CompanionController;
        _shaker = FlorestMotion.FindShaker();
    }

    /// <summary>The move to the current state, with its shake and sound.</summary>
    public Sequence DOStateAnimation()
    {
        _animationSeq.Kill();
        var motion = StepMotion(_animationDuration).SetEase(_animationEase);
        _animationSeq = FlorestMotion.Build(StepSound, _playSound ??= PlaySound, _shaker, _camShakeFrequency, _camShakeAmplitude, _animationDuration, motion, _release ??= Release);
        return _animationSeq;
    }

    private void PlaySound() => StepSound?.Play();

    private void Release() => FlorestMotion.Release(_companion);

    protected override void OnDestroy() => _animationSeq.Kill();
}
