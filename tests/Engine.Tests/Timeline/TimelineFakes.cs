using Lorestone.Engine.Core;
using Lorestone.Engine.Timeline;

namespace Lorestone.Engine.Tests.Timeline;

/// <summary>Records the notifications that reach its object, with the time the player had then.</summary>
public sealed class NotificationRecorder : Component, ITimelineNotificationReceiver
{
    public List<(string Name, int Origin, double Time)> Heard { get; } = new();
    public Action<TimelinePlayer, TimelineNotification>? OnHeard;

    public void OnTimelineNotification(TimelinePlayer player, int origin, TimelineNotification notification)
    {
        // The entry goes in before the callback, so the recorded time is the one at arrival even
        // if the callback stops or moves the player.
        Heard.Add((notification.Name, origin, player.Time));
        OnHeard?.Invoke(player, notification);
    }

    public List<string> Names()
    {
        var list = new List<string>();
        // Gives the names in order of arrival, as a new list that does not grow with later
        // notifications.
        foreach (var h in Heard) list.Add(h.Name);
        return list;
    }
}

/// <summary>A skeleton that records the poses a skeleton track asks for.</summary>
public sealed class FakeSkeleton : Component, ITimelineSkeletonTarget
{
    public string Animation = "";
    /// <summary>
    /// Starts at -1, so a pose asked for at time 0 can be told from no pose at all.
    /// </summary>
    public float Time = -1f;
    public bool Loop;
    public int Releases;

    /// <summary>
    /// Each call overwrites the one before, so the fields show the latest pose.
    /// </summary>
    public void ShowTimelinePose(string animation, float time, bool loop)
    {
        Animation = animation;
        Time = time;
        Loop = loop;
    }

    public void ReleaseTimelineControl() => Releases++;
}

/// <summary>An audio runtime that records what audio tracks start, pause and stop.</summary>
public sealed class FakeAudioSink : EngineSystem, ITimelineAudioSink
{
    public List<FakeSound> Started { get; } = new();

    /// <summary>
    /// Returns the same object that it adds to Started, so changes made through the handle are
    /// visible there. The volume is not kept.
    /// </summary>
    public ITimelineSoundHandle? Play(string eventPath, SceneObject? emitter, float offsetSeconds, float volume)
    {
        var s = new FakeSound(eventPath, emitter, offsetSeconds);
        Started.Add(s);
        return s;
    }

    public sealed class FakeSound(string path, SceneObject? emitter, float offset) : ITimelineSoundHandle
    {
        public string Path { get; } = path;
        public SceneObject? Emitter { get; } = emitter;
        public float Offset { get; } = offset;
        public bool Stopped { get; private set; }
        public bool Paused { get; private set; }

        /// <summary>
        /// Nothing sets Stopped back to false, so it also tells that a sound was stopped earlier.
        /// </summary>
        public void Stop() => Stopped = true;
        public void SetPaused(bool paused) => Paused = paused;
    }
}
