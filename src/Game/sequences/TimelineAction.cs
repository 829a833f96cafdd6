using System.Collections;
using Lorestone.Engine.Core;
using Lorestone.Engine.Timeline;

namespace Lorestone.Game.Sequences;

/// <summary>Plays a timeline; when waiting, goes on once it has stopped.</summary>
public sealed class TimelineAction : BaseAction
{
    public TimelinePlayer? _playableDirector;

    private bool _stopped;
    private Action<TimelinePlayer>? _onStopped;

    public override string? MissingTarget()
    {
        if (IsMissing(_playableDirector)) return "no timeline player is set";
        if (_playableDirector!.Timeline is null) return "the timeline player has no timeline";
        return null;
    }

    public override void PlayAction()
    {
        if (IsIgnored()) return;
        if (WaitForAction && StartRoutine(PlayAndWait(_playableDirector!)) is not null) return;
        _playableDirector!.Play();
        Finished();
    }

    private IEnumerator PlayAndWait(TimelinePlayer player)
    {
        yield return null;
        if (player == null)
        {
            Finished();
            yield break;
        }
        if (player.WrapMode != TimelineWrapMode.None)
            Log.Warning($"Sequence {SequenceLabel}: timeline '{player.SceneObject.Path}' does not stop by itself; the sequence waits until something stops it", sequencer);
        _onStopped ??= _ => _stopped = true;
        // Cleared before playing: a timeline that stops at once must not be missed.
        _stopped = false;
        player.Stopped += _onStopped;
        player.Play();
        // One that could not play (switched off) or went away is not waited for.
        while (!_stopped && player != null && player.State != TimelinePlayState.Stopped) yield return null;
        if (player != null) player.Stopped -= _onStopped;
        Finished();
    }
}
