using System.Numerics;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Cameras;
using Lorestone.Game.Companion;
using Lorestone.Game.Startup;
using Lorestone.Game.World;

namespace Lorestone.Game.Puzzles;

/// <summary>
/// A pillar that moves between stored heights, one state per height: each step moves it with a camera
/// shake and its grinding sound, and lets a companion locked on it go once it stands again.
/// </summary>
public sealed class FlorestPillarState : StateObject
{
    public IncrementType IncrementTypeWhenMinMaxReached = IncrementType.PingPong;
    public List<float> YPositions = new();
    [EditorField] private float _animationDuration = 1f;
    [EditorField] private Ease _animationEase = Ease.InOutSine;
    [EditorField] private float _camShakeFrequency = 1f;
    [EditorField] private float _camShakeAmplitude = 0.3f;
    [EditorField] private int _direction = 1;

    [NotSaved] private CompanionController? _companion;
    [NotSaved] private Sequence _animationSeq;
    [NotSaved] private CameraShake? _shaker;
    [NotSaved] private AudioEmitter? _pillarSound;
    [NotSaved] private bool _usable;
    [NotSaved] private Action? _playSound;
    [NotSaved] private Action? _release;

    /// <summary>True while the pillar moves.</summary>
    public bool IsMoving => _animationSeq.IsActive;

    /// <summary>+1 or −1: the way the next step goes.</summary>
    public int Direction => _direction;

    protected override void OnStart()
    {
        _companion = GameService.Instance?.CompanionController;
        _shaker = FlorestMotion.FindShaker();
        _pillarSound = GetComponentInChildren<AudioEmitter>(includeInactive: true);
        _usable = !IsInert;
        if (!_usable) return;
        if (YPositions.Count != States.Count)
        {
            _usable = false;
            Log.Error(PuzzleReport.Where(this) + ": the pillar has " + YPositions.Count + " heights for " + States.Count + " states; it does not move", this);
        }
        else if (IncrementTypeWhenMinMaxReached == IncrementType.PingPong && States.Count < 2)
        {
            _usable = false;
            Log.Error(PuzzleReport.Where(this) + ": a ping-pong pillar needs at least two states; it does not move", this);
        }
        if (_direction != 1 && _direction != -1) _direction = _direction < 0 ? -1 : 1;
    }

    /// <summary>One step up or down (turning at either end, or back to the first state), with its motion.</summary>
    public override void NextState()
    {
        if (!_usable) return;
        int count = States.Count;
        int i = _currentStateIndex + _direction;
        if (i < 0 || i > count - 1)
        {
            if (IncrementTypeWhenMinMaxReached == IncrementType.Reset)
            {
                _currentStateIndex = 0;
                _direction = 1;
            }
            else
            {
                int old = _direction;
                _direction = -_direction;
                _currentStateIndex -= old;
            }
        }
        else
        {
            _currentStateIndex = i;
        }
        DOStateAnimation();
        _currentState = GetState();
    }

    /// <summary>The move to the current state's height, with its shake and sound.</summary>
    public Sequence DOStateAnimation()
    {
        _animationSeq.Kill();
        var local = Transform.LocalPosition;
        var motion = Transform.LocalMoveTo(new Vector3(local.X, YPositions[_currentStateIndex], local.Z), _animationDuration).SetEase(_animationEase);
        _animationSeq = FlorestMotion.Build(_pillarSound, _playSound ??= PlaySound, _shaker, _camShakeFrequency, _camShakeAmplitude, _animationDuration, motion, _release ??= Release);
        return _animationSeq;
    }

    /// <summary>Bound in scenes to the pillar itself, this leaves its collider alone (it carries the character); the state object's own toggle still switches it.</summary>
    public new void ToggleCollider(bool on) { }

    private void PlaySound() => _pillarSound?.Play();

    private void Release() => FlorestMotion.Release(_companion);

    protected override void OnDestroy() => _animationSeq.Kill();
}
