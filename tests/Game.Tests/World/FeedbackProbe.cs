using Lorestone.Engine.Core;
using Lorestone.Game.World;

namespace Lorestone.Game.Tests.World;

/// <summary>
/// A stand-in feedback sequence: it plays for a number of frames and finishes, or, once played when
/// it plays only once, answers a start with its after-initial event at once. While it plays it may
/// show a puzzle trigger as solved, as a real feedback sequence does.
/// </summary>
public sealed class FeedbackProbe : Behaviour, IFeedbackSequence
{
    public int FramesToPlay = 10;
    public bool PlayOnlyOnce;
    public InteractablePuzzleTrigger? SolveWhilePlaying;

    [NotSaved] public int Starts;
    [NotSaved] private int _framesLeft = -1;
    [NotSaved] private bool _played;

    public event Action? FinishedPlaying;
    public event Action? EventForTriggersAfterInitial;

    public bool IsPlaying => _framesLeft >= 0;

    public void StartSequence()
    {
        Starts++;
        if (PlayOnlyOnce && _played)
        {
            EventForTriggersAfterInitial?.Invoke();
            return;
        }
        _played = true;
        _framesLeft = FramesToPlay;
        SolveWhilePlaying?.SetSolved();
    }

    protected override void OnUpdate()
    {
        if (_framesLeft < 0) return;
        if (_framesLeft-- > 0) return;
        FinishedPlaying?.Invoke();
    }
}
