namespace Lorestone.Engine.Skeleton;

/// <summary>The kinds of track notifications.</summary>
internal enum TrackNoticeKind
{
    Start,
    End,
    Dispose,
    Complete,
    Event,
}
