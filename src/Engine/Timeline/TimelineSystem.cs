using Lorestone.Engine.Core;

namespace Lorestone.Engine.Timeline;

/// <summary>Advances playing timeline players in the animation step, and runs the evaluations asked for at the end of the frame.</summary>
public sealed class TimelineSystem : EngineSystem
{
    private readonly List<TimelinePlayer> _players = new();

    /// <summary>Creates the system; timeline files become loadable content.</summary>

    /// <summary>After animators and skeletons, so a timeline's values win over theirs in the same frame.</summary>
    public override int Order => 100;

    /// <summary>Players that play or wait for an evaluation.</summary>
    public int Count => _players.Count;

    internal void Track(TimelinePlayer player)
    {
        if (!_players.Contains(player)) _players.Add(player);
    }

    protected override void Animate()
    {
        float dt = Context.Time.DeltaTime, real = Context.Time.UnscaledDeltaTime;
        int count = _players.Count; // players started during the pass begin next frame
        for (int i = 0; i < count; i++)
        {
            var p = _players[i];
            if (p.IsDestroyed || !p.IsPlaying) continue;
            try { p.Tick(dt, real); }
            catch (Exception e) { Context.Graph.ReportFailure(p, "The timeline player", e); }
        }
    }

    protected override void EndOfFrame()
    {
        int count = _players.Count;
        for (int i = 0; i < count; i++)
        {
            var p = _players[i];
            if (p.IsDestroyed || !p.WantsEndOfFrameEvaluation) continue;
            try { p.RunEndOfFrameEvaluation(); }
            catch (Exception e) { Context.Graph.ReportFailure(p, "The timeline player", e); }
        }
        _players.RemoveAll(static p => p.IsDestroyed || !p.NeedsSystem);
    }
}
