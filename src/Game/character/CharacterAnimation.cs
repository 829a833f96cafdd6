using Lorestone.Engine.Core;
using Lorestone.Engine.Skeleton;
using Lorestone.Game.Core;

namespace Lorestone.Game.Character;

/// <summary>
/// The one front end to the character's skeleton: body animations and what follows them, side
/// tracks, scripted holds on the body, facing, the skin of the chosen character, and footsteps.
/// </summary>
public sealed class CharacterAnimation : Behaviour
{
    /// <summary>Skeleton speed while a rung animation plays; 1 plays the rungs as animated, a level may speed them up.</summary>
    public float GlobalAnimationClimbSpeedMultiplier = 1f;

    private SkeletonAnimator? _skeletonAnimation;
    private CharacterSounds? _characterSounds;
    private CharacterEffects? _characterEffects;
    private CharacterStates? _states;
    private EventData? _eventDataFootsteps;
    private bool _hasAnimationTriggeredFromOutside;
    private AnimationState? _subscribedState;
    private Action<TrackEntry, SkeletonEvent>? _onEvent;
    private Action<TrackEntry>? _releaseOnComplete;
    private Action<TrackEntry>? _emptyOnComplete;

    /// <summary>The body animation last requested (empty after a release).</summary>
    public string currentTarget = "";

    /// <summary>True while a script holds the body track.</summary>
    public bool HasAnimationTriggeredFromOutside => _hasAnimationTriggeredFromOutside;

    protected override void OnCreate() => FindSkeleton();

    private void FindSkeleton()
    {
        if (_skeletonAnimation != null) return;
        _skeletonAnimation = GetComponentInChildren<SkeletonAnimator>();
        _skeletonAnimation?.Initialize();
    }

    protected override void OnStart()
    {
        FindSkeleton();
        _characterSounds = GetComponent<CharacterSounds>();
        _characterEffects = GetComponent<CharacterEffects>();
        _states = GetComponent<CharacterStates>();
        var state = _skeletonAnimation?.State;
        if (state is not null)
        {
            _eventDataFootsteps = state.Data.FindEvent("Footstep");
            _onEvent = OnSkeletonEvent;
            state.Event += _onEvent;
            _subscribedState = state;
        }
        var settings = HWSettings.Instance;
        if (settings is not null && _skeletonAnimation is not null) _skeletonAnimation.SetSkin(settings.CurrentPlayer.ToString());
    }

    protected override void OnDestroy()
    {
        if (_subscribedState is not null && _onEvent is not null) _subscribedState.Event -= _onEvent;
        _subscribedState = null;
    }

    private void OnSkeletonEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (_eventDataFootsteps is null || !ReferenceEquals(e.Data, _eventDataFootsteps)) return;
        _characterSounds?.PlayFootstep();
        if (_characterEffects != null) _characterEffects.PlayFootstepParticle();
    }

    /// <summary>Requests a body animation on track 0, with what follows it; refused while a script holds the body.</summary>
    public TrackEntry? TriggerAnimation(string name)
    {
        var skel = _skeletonAnimation;
        // 1. a script holding the body wins over the movement's requests
        if (_hasAnimationTriggeredFromOutside || skel?.State is null) return null;
        TrackEntry? result = null;
        // 2. asking again for what plays (or is on its way) must not restart it
        if (name != GetCurrentAnimation() && name != currentTarget)
        {
            currentTarget = name;
            result = Play(skel, name);
        }
        // 3. also when nothing new started: climbing may be sped up, everything else plays at its own pace
        skel.TimeScale = name is PlayerAnimation.Climb_0 or PlayerAnimation.Climb_1 ? GlobalAnimationClimbSpeedMultiplier : 1f;
        return result;
    }

    private TrackEntry? Play(SkeletonAnimator skel, string name)
    {
        switch (name)
        {
            case PlayerAnimation.Walk:
            case PlayerAnimation.Run:
            case PlayerAnimation.Idle:
                skel.SetAnimation(0, name, true);
                return null;
            case PlayerAnimation.Idle_00:
            case PlayerAnimation.Idle_01:
            case PlayerAnimation.SittingStandUp:
            case PlayerAnimation.WakeUp:
                skel.SetAnimation(0, name, false);
                skel.AddAnimation(0, PlayerAnimation.Idle, true, 0f);
                return null;
            case PlayerAnimation.Land:
            case PlayerAnimation.LandHard:
                skel.SetAnimation(0, name, false);
                skel.AddAnimation(0, PlayerAnimation.Idle, true, 1f); // from the landing's start, not its end
                return null;
            case PlayerAnimation.LandToWalk:
                skel.SetAnimation(0, name, false);
                skel.AddAnimation(0, PlayerAnimation.Walk, true, 0f);
                return null;
            case PlayerAnimation.Climb_0:
            case PlayerAnimation.Climb_1:
            case PlayerAnimation.ClimbUp_0:
            case PlayerAnimation.Jump:
            case PlayerAnimation.ClimbDown:
            {
                var entry = skel.SetAnimation(0, name, false);
                if (entry is null) return null;
                entry.EventThreshold = 1f; // events keep firing while it mixes out
                // The body follows the ledge point of these two from their first frame; a mix would
                // start that point from the previous pose and throw the body up.
                if (name is PlayerAnimation.ClimbUp_0 or PlayerAnimation.ClimbDown) entry.MixDuration = 0f;
                return entry;
            }
            case PlayerAnimation.SitDown:
            case PlayerAnimation.SittingIdle_00:
                skel.SetAnimation(0, name, false);
                skel.AddAnimation(0, PlayerAnimation.SittingIdle, true, 0f);
                currentTarget = PlayerAnimation.SittingIdle;
                return null;
            case PlayerAnimation.SyncLiftUp:
                skel.SetAnimation(0, name, false);
                skel.AddAnimation(0, PlayerAnimation.SyncLoop, true, 0f);
                return null;
            default:
                return skel.SetAnimation(0, name, false);
        }
    }

    /// <summary>Plays an animation on another track; track −1 restarts it where it plays, or on a new track.</summary>
    public void TriggerSideAnimation(string name, int specificTrack, bool oneShotWithRelease)
    {
        var state = _skeletonAnimation?.State;
        if (state is null) return;
        if (specificTrack == -1)
        {
            int track = state.TrackCount;
            for (int i = 0; i < state.TrackCount; i++)
            {
                if (state.GetCurrent(i) is { } e && e.AnimationName == name) { track = i; break; }
            }
            state.SetAnimation(track, name, false);
            return;
        }
        // The same one-shot is not restarted while it plays; once it has finished it may play again
        // (a finished entry stays current, so checking the name alone would blink only once).
        if (state.GetCurrent(specificTrack) is { } current && current.AnimationName == name && (current.Loop || !current.IsComplete)) return;
        var entry = state.SetAnimation(specificTrack, name, false);
        if (entry is not null && oneShotWithRelease)
        {
            _emptyOnComplete ??= e => _skeletonAnimation?.State?.SetEmptyAnimation(e.TrackIndex, 0f);
            entry.Complete += _emptyOnComplete;
        }
    }

    /// <summary>A script takes the body: <see cref="TriggerAnimation"/> is refused until <see cref="ReleaseAnimation"/>.</summary>
    public TrackEntry? TriggerAnimationFromOutside(string name, bool loop, int trackIndex, bool withAutoRelease)
    {
        _hasAnimationTriggeredFromOutside = true;
        var state = _skeletonAnimation?.State;
        if (state is null || GetCurrentAnimation() == name) return null;
        var entry = state.SetAnimation(trackIndex, name, loop);
        if (entry is not null && withAutoRelease)
        {
            _releaseOnComplete ??= _ => ReleaseAnimation();
            entry.Complete += _releaseOnComplete;
        }
        return entry;
    }

    /// <summary>Plays a one-shot body animation for a script and releases the body when it completes.</summary>
    public void SimpleTriggerAnimationFromOutside(string name) => TriggerAnimationFromOutside(name, false, 0, true);

    /// <summary>Gives the body back to the character and returns it to idle.</summary>
    public void ReleaseAnimation()
    {
        _hasAnimationTriggeredFromOutside = false;
        currentTarget = "";
        TriggerAnimation(PlayerAnimation.Idle);
    }

    /// <summary>Name of the animation playing on the body track, empty when none.</summary>
    public string GetCurrentAnimation() => _skeletonAnimation?.State?.GetCurrent(0) is { IsEmpty: false } e ? e.AnimationName : "";

    /// <summary>Duration of the body animation now playing, seconds.</summary>
    public float GetCurrentAnimationLength() => _skeletonAnimation?.State?.GetCurrent(0)?.Duration ?? 0f;

    /// <summary>True when the body track plays an animation.</summary>
    public bool IsPlayingAnimation() => _skeletonAnimation?.State?.GetCurrent(0) is { IsEmpty: false };

    /// <summary>The character's skeleton.</summary>
    public SkeletonAnimator? GetSkeleton()
    {
        FindSkeleton();
        return _skeletonAnimation;
    }

    /// <summary>Faces left (true) or right.</summary>
    public void FlipX(bool left)
    {
        if (_skeletonAnimation is not null) _skeletonAnimation.ScaleX = left ? -1f : 1f;
        if (_states != null) _states.FlippedX = left;
    }

    /// <summary>+1 facing right, −1 facing left.</summary>
    public float GetFlipDirection() => _skeletonAnimation?.ScaleX ?? 1f;
}
