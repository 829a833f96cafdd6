using Lorestone.Engine.Core;
using Lorestone.Engine.Timeline;

namespace Lorestone.Engine.Tests.Timeline;

/// <summary>A skeleton that records the poses a skeleton track asks for.</summary>
public sealed class FakeSkeleton : Component, ITimelineSkeletonTarget
{
    public string Animation = "";
    public float Time = -1f;
    public bool Loop;
    public int Releases;

    public void ShowTimelinePose(string animation, float time, bool loop)
    {
        Animation = animation;
        Time = time;
        Loop = loop;
    }

    public void ReleaseTimelineControl() => Releases++;
}
