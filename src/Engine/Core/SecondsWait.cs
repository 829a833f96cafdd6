namespace Lorestone.Engine.Core;

/// <summary>
/// A wait for scaled game time that a routine keeps and yields again and again (set
/// <see cref="Seconds"/> before each yield), so a looping routine waits without allocating.
/// </summary>
public sealed class SecondsWait : RoutineWait
{
    private double _until;

    /// <summary>How long the next yield of this wait lasts, in scaled seconds.</summary>
    public float Seconds { get; set; }

    /// <summary>Starts the wait from the current game time.</summary>
    public override void Begin(TimeState time) => _until = time.TimeAsDouble + Seconds;

    /// <summary>True once the game time has reached the end of the wait.</summary>
    public override bool IsDone(TimeState time) => time.TimeAsDouble >= _until;
}
