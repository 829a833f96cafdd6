namespace Lorestone.Engine.Cameras;

/// <summary>The signal an impulse carries.</summary>
public enum ImpulseShape
{
    /// <summary>A shake in every direction (smooth noise), as from a heavy step or stone grinding.</summary>
    Rumble,
    /// <summary>A single push along the impulse's direction and back, as from an impact.</summary>
    Bump,
}
