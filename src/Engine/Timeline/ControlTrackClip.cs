namespace Lorestone.Engine.Timeline;

/// <summary>A clip of a control track: an object switched on for the clip's span, its nested timeline and controllable components driven by the clip's time.</summary>
public sealed class ControlTrackClip : TimelineClip
{
    /// <summary>Path of the controlled object (as track bindings); empty for the track's bound object.</summary>
    public string Target { get; set; } = "";

    /// <summary>Whether the object is switched on only while the clip covers the time.</summary>
    public bool Activate { get; set; } = true;

    /// <summary>Seconds into the controlled content where the clip begins.</summary>
    public double ClipIn { get; set; }
}
