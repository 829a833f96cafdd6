namespace Lorestone.Engine.Core;

/// <summary>Something a routine can wait for. Other subsystems (tweens, timelines) supply their own.</summary>
public abstract class RoutineWait
{
    /// <summary>Called when a routine yields this wait; the clock gives the current times.</summary>
    public virtual void Begin(TimeState time) { }

    /// <summary>True when the routine may go on.</summary>
    public abstract bool IsDone(TimeState time);
}

/// <summary>The waits routines yield.</summary>
public static class Wait
{
    /// <summary>Waits for scaled game time: it does not pass while the time scale is 0.</summary>
    public static RoutineWait Seconds(float seconds) => new ScaledWait(seconds);

    /// <summary>Waits for real time, whatever the time scale.</summary>
    public static RoutineWait RealSeconds(float seconds) => new RealWait(seconds);

    /// <summary>Waits until a condition holds (checked once a frame).</summary>
    public static RoutineWait Until(Func<bool> condition) => new ConditionWait(condition, true);

    /// <summary>Waits while a condition holds.</summary>
    public static RoutineWait While(Func<bool> condition) => new ConditionWait(condition, false);

    /// <summary>Waits until the end of the current frame's updates: resumes in the next frame like <c>null</c>.</summary>
    public static RoutineWait? Frame => null;

    private sealed class ScaledWait(float seconds) : RoutineWait
    {
        private double _until;
        public override void Begin(TimeState time) => _until = time.TimeAsDouble + seconds;
        public override bool IsDone(TimeState time) => time.TimeAsDouble >= _until;
    }

    private sealed class RealWait(float seconds) : RoutineWait
    {
        private double _until;
        public override void Begin(TimeState time) => _until = time.UnscaledTimeAsDouble + seconds;
        public override bool IsDone(TimeState time) => time.UnscaledTimeAsDouble >= _until;
    }

    private sealed class ConditionWait(Func<bool> condition, bool until) : RoutineWait
    {
        public override bool IsDone(TimeState time) => condition() == until;
    }
}
