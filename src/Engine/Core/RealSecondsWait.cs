namespace Lorestone.Engine.Core;

/// <summary>
/// A wait for real (unscaled) time that a routine keeps and yields again and again (set
/// <see cref="Seconds"/> before each yield), so a polling routine waits through pauses without allocating.
/// </summary>
public sealed class RealSecondsWait : RoutineWait
{
    private double _until;

    public RealSecondsWait(float seconds = 0f) => Seconds = seconds;

    /// <summary>How long the next yield of this wait lasts, in real seconds.</summary>
    public float Seconds { get; set; }

    /// <summary>Starts the wait from the current real time.</summary>
    public override void Begin(TimeState time) => _until = time.UnscaledTimeAsDouble + Seconds;

    /// <summary>True once real time has reached the end of the wait.</summary>
    public override bool IsDone(TimeState time) => time.UnscaledTimeAsDouble >= _until;
}
