namespace Lorestone.Engine.Cameras;

/// <summary>
/// How a following camera keeps its target in the picture: where on screen, how far it may drift
/// before the camera moves, and how softly the camera catches up on each axis.
/// </summary>
public sealed class FramingSettings
{
    /// <summary>The target's place on screen, 0 (left) to 1 (right).</summary>
    public float ScreenX = 0.5f;

    /// <summary>The target's place on screen, 0 (top) to 1 (bottom).</summary>
    public float ScreenY = 0.5f;

    /// <summary>Width of the area around the screen position in which the target moves freely (fraction of the screen).</summary>
    public float DeadZoneWidth;

    /// <summary>Height of that area (fraction of the screen).</summary>
    public float DeadZoneHeight;

    /// <summary>Seconds the camera takes to cover 99% of a sideways gap; 0 follows at once.</summary>
    public float XDamping = 0.5f;

    /// <summary>Seconds to cover 99% of a vertical gap; the camera controller loosens it on ladders.</summary>
    public float YDamping = 0.5f;

    /// <summary>Seconds to cover 99% of a gap in depth.</summary>
    public float ZDamping = 0.5f;

    /// <summary>How far in front of the target (towards the viewer, along -z) the camera stands.</summary>
    public float CameraDistance = 12f;

    /// <summary>
    /// Seconds of the target's sideways speed the camera looks ahead by, so more of the way it is
    /// going is in the picture; 0 frames the target itself.
    /// </summary>
    public float LookAheadTime;

    /// <summary>Seconds the look-ahead takes to cover 99% of a change, so starts, stops and turns ease.</summary>
    public float LookAheadSmoothing = 0.6f;

    /// <summary>The look-ahead never goes farther than this from the target (world units); 0 means no limit.</summary>
    public float LookAheadMaxDistance = 1.5f;
}
