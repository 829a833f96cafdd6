namespace Lorestone.Engine.Timeline;

/// <summary>What an activation track leaves its object as when the timeline stops.</summary>
public enum ActivationPostPlayback
{
    /// <summary>As the last evaluation left it.</summary>
    LeaveAsIs,
    Active,
    Inactive,
    /// <summary>As it was before the timeline bound it.</summary>
    Revert,
}
