using System.Collections;
using Lorestone.Engine.Animation;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Sequences;

/// <summary>Plays a state, sets a trigger or a bool on an animator; when waiting, goes on once the current state has played to its end.</summary>
public sealed class StartAnimationAction : BaseAction
{
    // Frames to wait for the animator to show a clip before going on without one.
    private const int ClipWaitFrames = 30;

    public TypeOfAnimation _animationType = TypeOfAnimation.StartAnimation;
    public Animator? _animationController;

    /// <summary>The state to play.</summary>
    public string Animation = "";

    public string _triggerName = "";
    public string _boolName = "";
    public bool _setBool;

    public override string? MissingTarget() => IsMissing(_animationController) ? "no animator is set" : null;

    public override void PlayAction()
    {
        if (IsIgnored()) return;
        var animator = _animationController!;
        switch (_animationType)
        {
            case TypeOfAnimation.SetBool: animator.SetBool(_boolName, _setBool); break;
            case TypeOfAnimation.SetTrigger: animator.SetTrigger(_triggerName); break;
            default: animator.Play(Animation); break;
        }
        if (WaitForAction && StartRoutine(WaitForState(animator)) is not null) return;
        Finished();
    }

    private IEnumerator WaitForState(Animator animator)
    {
        yield return null;
        // A state without a clip, or an animator that never binds, must not hold the sequence for good.
        for (int i = 0; i < ClipWaitFrames && animator != null && animator.GetCurrentClip(0) is null; i++) yield return null;
        if (animator != null && animator.GetCurrentClip(0) is not null)
        {
            var state = animator.GetCurrentState(0);
            float remaining = state.Length * (1f - state.NormalizedTime);
            if (remaining > 0f) yield return Wait.Seconds(remaining);
        }
        Finished();
    }
}
