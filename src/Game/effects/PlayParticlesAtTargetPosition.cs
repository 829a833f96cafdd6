using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.Effects;

/// <summary>
/// Plays the particles below it at a target: it rides along with the target for a second of real
/// time, then lets go, so what was emitted stays where it was while the target moves on.
/// </summary>
public sealed class PlayParticlesAtTargetPosition : Behaviour
{
    /// <summary>Seconds of real time it rides with the target.</summary>
    public const float DetachAfter = 1f;

    [EditorField] private Transform? _target;
    [EditorField] private Vector3 _offset = Vector3.Zero;

    [NotSaved] private ParticleSystem? _ps;
    [NotSaved] private Tween _detach;
    [NotSaved] private Action? _detachCall;

    protected override void OnCreate()
    {
        _ps = GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (_ps == null) Log.Error(SceneObject.Path + ": PlayParticlesAtTargetPosition has no particle system below it", this);
    }

    /// <summary>Moves to the target (plus the offset), follows it, plays, and lets go after a second.</summary>
    public void Play()
    {
        if (_target == null)
        {
            Log.Warning(SceneObject.Path + ": PlayParticlesAtTargetPosition has no target; playing where it is", this);
            _ps?.Play();
            return;
        }
        Transform.Position = _target.Position + _offset;
        Transform.SetParent(_target, keepWorld: true);
        _ps?.Play();
        // A second play within the second rides its own full second.
        _detach.Kill();
        _detachCall ??= DetachNow;
        _detach = Tweens.DelayedCall(DetachAfter, _detachCall, realTime: true).SetTarget(this);
    }

    private void DetachNow() => Transform.SetParent(null, keepWorld: true);

    /// <summary>The target it plays at.</summary>
    public Transform? Target { get => _target; set => _target = value; }
}
