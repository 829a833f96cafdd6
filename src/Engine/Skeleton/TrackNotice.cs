namespace Lorestone.Engine.Skeleton;

/// <summary>A notification waiting to be raised once the animation state's update is done.</summary>
internal readonly record struct TrackNotice(TrackNoticeKind Kind, TrackEntry Entry, SkeletonEvent? Event);
