/*
 * Repeats a ladder climb, driven by one countdown, the animator's events and a few flags. When the
 * countdown in OnUpdate ends, NextStep plays a rung step; its events record where the step began
 * and raise flags, and OnLateUpdate then moves the body and picks the next step or the climb over
 * the top. Completing that climb restarts the countdown, which returns the body to its start. The
 * object needs four children in this order: foot follower, ledge reference and the two hands.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Skeleton;

namespace Lorestone.Showcase;

/// <summary>
/// Drives one character of the climbing demo the way the game's climbing does: rung steps started
/// one after another, the body following the pushing foot from the frame after "Climb_Start" until
/// "Climb_End", and a climb over the top that follows the ledge reference once a hand is above it.
/// </summary>
public sealed class SkeletonClimbDemoClimber : Behaviour
{
    /// <summary>Seconds before the first step.</summary>
    public float StartDelay = 1f;

    private SkeletonAnimator _skel = null!;
    private BoneFollower _footRef = null!;
    private Transform _upRef = null!;
    private Transform[] _hands = null!;
    private float _stepHeightLeft, _stepHeightRight, _upHeight;
    private int _selector;          // 1: Climb_1 pushes on Foot_left, 0: Climb_0 on Foot_right
    private bool _following, _startPending, _climbingUp, _stepDone;
    private Vector3 _origin;
    private float _timer;
    private Vector3 _start;

    protected override void OnStart()
    {
        _skel = GetComponent<SkeletonAnimator>()!;
        _skel.Initialize();
        _footRef = Transform.GetChild(0).SceneObject.GetComponent<BoneFollower>()!;
        _upRef = Transform.GetChild(1);
        _hands = new[] { Transform.GetChild(2), Transform.GetChild(3) };
        var data = _skel.Data!;
        _stepHeightLeft = LocalY(data, "Climb_1", "Foot_left", 0f);
        _stepHeightRight = LocalY(data, "Climb_0", "Foot_right", 0f);
        _upHeight = LocalY(data, "ClimbUp_0", "Climb_Ref", 0f);
        _skel.State!.Event += OnEvent;
        _skel.State.Complete += OnComplete;
        _start = Transform.Position;
        _timer = StartDelay;
        _skel.SetAnimation(0, "Idle", true);
    }

    protected override void OnUpdate()
    {
        // Zero or less means nothing is scheduled, so the code past the next check runs once per
        // countdown.
        if (_timer <= 0f) return;
        _timer -= GameTime.DeltaTime;
        if (_timer > 0f) return;
        // _climbingUp stays true through the pause after the climb, which sends the countdown here
        // instead of to a new step.
        if (_climbingUp || Transform.Position.Y > 1f)
        {
            // Back to the foot of the ladder for another go.
            _climbingUp = false;
            Transform.Position = _start;
            _skel.SetAnimation(0, "Idle", true);
            _timer = 1.2f;
            return;
        }
        NextStep();
    }

    protected override void OnLateUpdate()
    {
        if (_following)
        {
            var p = Transform.Position;
            if (_climbingUp)
            {
                float y = _origin.Y + (_upHeight - _upRef.LocalPosition.Y);
                // Keeps the body from sinking or passing the top. Math.Clamp throws if its lower
                // bound exceeds the upper, so the body must not already be above LadderTop.
                p.Y = Math.Clamp(y, p.Y, SkeletonClimbDemo.LadderTop);
            }
            else
            {
                float m = _selector == 1 ? _stepHeightLeft : _stepHeightRight;
                // The body rises by as much as the foot has dropped relative to it, which holds
                // the foot on its rung: from 0.5 at the start to 0.2 now puts the body 0.3 above
                // _origin.
                p.Y = _origin.Y + (m - _footRef.Transform.LocalPosition.Y);
            }
            Transform.Position = p;
        }
        // Comes after the move above, so the body starts following one frame after the flag is
        // seen.
        if (_startPending) { _following = true; _startPending = false; }
        if (_stepDone)
        {
            _stepDone = false;
            float handTop = MathF.Max(_hands[0].Position.Y, _hands[1].Position.Y);
            if (handTop > SkeletonClimbDemo.LadderTop)
            {
                _climbingUp = true;
                _origin = Transform.Position;
                var e = _skel.SetAnimation(0, "ClimbUp_0", false);
                if (e is not null) e.EventThreshold = 1f;
            }
            else NextStep();
        }
    }

    private void NextStep()
    {
        var current = _skel.State!.GetCurrent(0);
        bool wasOne = current is not null && current.AnimationName == "Climb_1";
        // Whatever else is on the track, Idle or nothing included, leads to Climb_1. _selector
        // must agree with the animation, as it picks both the foot bone and the reference height.
        _selector = wasOne ? 0 : 1;
        var e = _skel.SetAnimation(0, wasOne ? "Climb_0" : "Climb_1", false);
        if (e is not null) e.EventThreshold = 1f;
    }

    private void OnEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (e.Data.Name == "Climb_Start")
        {
            _origin = Transform.Position;
            if (!_climbingUp) _footRef.SetBone(_selector == 1 ? "Foot_left" : "Foot_right");
            _startPending = true;
        }
        else if (e.Data.Name == "Climb_End" && !_climbingUp)
        {
            _following = false;
            _stepDone = true;
        }
    }

    private void OnComplete(TrackEntry entry)
    {
        if (entry.AnimationName != "ClimbUp_0") return;
        _following = false;
        _skel.SetAnimation(0, "Idle", true);
        _timer = 1.5f;
    }

    /// <summary>
    /// Poses a separate skeleton, leaving the visible one untouched. The animation and the bone
    /// must exist, since neither lookup is checked.
    /// </summary>
    private static float LocalY(SkeletonData data, string animation, string bone, float time)
    {
        var pose = new SkeletonPose(data);
        data.FindAnimation(animation)!.Apply(pose, time, 1f);
        pose.UpdateWorldTransform();
        return pose.FindBone(bone)!.WorldY;
    }
}
