using System.Collections;
using Lorestone.Engine.Core;
using Lorestone.Engine.Skeleton;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Sequences;

/// <summary>
/// Plays a skeletal animation on a prop or on the character. On the character it takes the body
/// (the character's own animation choice waits until a release), plays it as a side animation, or
/// queues a loop after it.
/// </summary>
public sealed class StartSpineAnimation : BaseAction
{
    public AnimationType _animationType = AnimationType.CharacterAnimation;

    /// <summary>The target skeleton: a prop, or empty for the character.</summary>
    public SkeletonAnimator? _spineObject;

    public string _animationName = "";

    /// <summary>Character only: play on a free track so the body animation goes on.</summary>
    public bool _animationMixing;

    /// <summary>Character only: queue a looping animation after it.</summary>
    public bool _appendLoopAnimation;

    public string _appendedLoopAnimationName = "";
    public bool _loopAnimation;

    private GameService? _gameService;
    private TrackEntry? _spineTrackEntry;

    public override string? MissingTarget()
    {
        if (_animationType == AnimationType.PropAnimation) return IsMissing(_spineObject) ? "no skeleton is set for the prop animation" : null;
        if (!IsMissing(_spineObject)) return null;
        var character = GameService.Instance?.CharacterAnimation;
        return character == null ? "there is no character to animate" : null;
    }

    public override void PlayAction()
    {
        if (IsIgnored()) return;
        _gameService = GameService.Instance;
        if (_animationType == AnimationType.PropAnimation)
        {
            _spineTrackEntry = _spineObject!.SetAnimation(0, _animationName, _loopAnimation);
        }
        else
        {
            var character = _gameService?.CharacterAnimation;
            var own = character != null ? character.GetSkeleton() : null;
            if (!IsMissing(_spineObject) && _spineObject != own)
            {
                _spineObject!.SetAnimation(0, _animationName, _loopAnimation);
            }
            else if (character != null)
            {
                if (_animationMixing)
                {
                    character.TriggerSideAnimation(_animationName, -1, true);
                }
                else
                {
                    var entry = character.TriggerAnimationFromOutside(_animationName, _loopAnimation, 0, false);
                    if (_appendLoopAnimation) own?.AddAnimation(0, _appendedLoopAnimationName, true, 0f);
                    else _spineTrackEntry = entry;
                }
            }
        }
        if (WaitForAction && StartRoutine(WaitForAnimation()) is not null) return;
        Finished();
    }

    private IEnumerator WaitForAnimation()
    {
        if (_spineTrackEntry is not null && _gameService?.CharacterAnimation is { } character && character != null)
        {
            float length = character.GetCurrentAnimationLength();
            Log.Info("Wait for Animation " + length, sequencer);
            yield return Wait.Seconds(length);
        }
        Finished();
    }
}
