using System.Numerics;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;
using Lorestone.Game.World;

namespace Lorestone.Game.Puzzles;

/// <summary>
/// A pillar that moves between stored heights, one state per height: each step moves it with a camera
/// shake and its grinding sound, and lets a companion locked on it go once it stands again.
/// </summary>
public sealed class FlorestPillarState : FlorestStepState
{
    public IncrementType IncrementTypeWhenMinMaxReached = IncrementType.PingPong;
    public List<float> YPositions = new();
    [EditorField] private int _direction = 1;

    [NotSaved] private AudioEmitter? _pillarSound;
    [NotSaved] private bool _usable;

    /// <summary>True while the pillar moves.</summary>
    public bool IsMoving => StepActive;

    /// <summary>+1 or −1: the way the next step goes.</summary>
    public int Direction => _direction;

    protected override void OnStart()
    {
        base.OnStart();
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

    protected override AudioEmitter? StepSound => _pillarSound;

    /// <summary>The move to the current state's height.</summary>
    protected override Tween StepMotion(float duration)
    {
        var local = Transform.LocalPosition;
        return Transform.LocalMoveTo(new Vector3(local.X, YPositions[_currentStateIndex], local.Z), duration);
    }

    /// <summary>Bound in scenes to the pillar itself, this leaves its collider alone (it carries the character); the state object's own toggle still switches it.</summary>
    public new void ToggleCollider(bool on) { }
}
