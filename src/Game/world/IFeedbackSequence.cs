namespace Lorestone.Game.World;

/// <summary>
/// A scripted sequence that world pieces play as feedback and wait on: started once, it tells when
/// it has finished, or (when it plays only once and has played already) that it will not play again.
/// </summary>
public interface IFeedbackSequence
{
    /// <summary>Plays the sequence (or, when it has played out for good, raises <see cref="EventForTriggersAfterInitial"/>).</summary>
    void StartSequence();

    /// <summary>Raised when the sequence has finished playing.</summary>
    event Action? FinishedPlaying;

    /// <summary>Raised when a start is answered without playing, because the sequence already played its only time.</summary>
    event Action? EventForTriggersAfterInitial;
}
