using Lorestone.Engine.Core;

namespace Lorestone.Game.Companion;

/// <summary>A real-time wait made once and yielded again and again; <see cref="Restart"/> starts the running wait over from now.</summary>
public sealed class RestartableRealWait : RoutineWait
{
    private double _until;
    private bool _restart;

    public RestartableRealWait(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }

    /// <summary>The wait under way counts from now again.</summary>
    public void Restart() => _restart = true;

    public override void Begin(TimeState time)
    {
        _restart = false;
        _until = time.UnscaledTimeAsDouble + Seconds;
    }

    public override bool IsDone(TimeState time)
    {
        if (_restart) Begin(time);
        return time.UnscaledTimeAsDouble >= _until;
    }
}
