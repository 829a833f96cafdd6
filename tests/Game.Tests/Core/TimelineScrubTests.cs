/*
 * Checks which timeline markers are notified when the playhead is moved by hand. The constructor
 * parses a small timeline and puts a player and a listener on one object; a test then sets a start
 * time, scrubs, and reads the names the listener wrote into the shared list. xUnit builds a new
 * instance for each case, so the list starts empty.
 */
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Engine.Timeline;
using Tavrin;

namespace Lorestone.Game.Tests.Core;

public sealed class TimelineScrubTests : IDisposable
{
    /// <summary>
    /// The marker at 1.2 has no notification. It lies inside several of the scrubbed spans, and the
    /// expected lists show that it stays silent.
    /// </summary>
    private const string Yaml = """
        tracks:
          - name: Cues
            kind: markers
            markers:
              - { time: 1.0, notification: One }
              - { time: 1.5, notification: OneAndHalf }
              - { time: 2.0, notification: Two }
              - { time: 1.2 }
        duration: 3
        """;

    private readonly HeadlessRunner _run = new();
    private readonly TimelinePlayer _player;
    private readonly List<string> _heard = new();

    public TimelineScrubTests()
    {
        _run.Runtime.AddSystem(new TimelineSystem());
        var loader = new TimelineAssetLoader(ContentLoader.FindRoot()!);
        var data = loader.Parse(Yaml, "scrub.timeline.yaml")!;
        var o = new SceneObject("Sync");
        o.AddComponent<Listener>().Heard = _heard;
        _player = o.AddComponent<TimelinePlayer>();
        _player.Timeline = data;
        // The graph is built after the timeline is assigned, since it is made from that data.
        _player.RebuildGraph();
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Names are expected in order of marker time in both directions: going back from 2.0 to 1.0
    /// still gives OneAndHalf before Two.
    /// </summary>
    [Theory]
    [InlineData(2.0, 1.0, new[] { "OneAndHalf", "Two" })]     // backward: new < m <= previous
    [InlineData(1.0, 2.0, new[] { "One", "OneAndHalf" })]     // forward: previous <= m < new
    [InlineData(1.6, 1.4, new[] { "OneAndHalf" })]
    [InlineData(2.5, 2.5, new string[0])]
    public void A_scrub_fires_the_markers_it_crossed_in_either_direction(double from, double to, string[] expected)
    {
        _player.Time = from;
        _player.ManualSetWithNotificationsReverse(to);
        Assert.Equal(to, _player.Time, 6);
        Assert.Equal(expected, _heard);
    }

    /// <summary>
    /// The player is left at its initial time. One, OneAndHalf and Two all lie before 2.5, so the
    /// forward rule alone would have fired them; a start at zero is the exception.
    /// </summary>
    [Fact]
    public void A_scrub_from_zero_fires_nothing()
    {
        _player.ManualSetWithNotificationsReverse(2.5);
        Assert.Empty(_heard);
        Assert.Equal(2.5, _player.Time, 6);
    }

    private sealed class Listener : Behaviour, ITimelineNotificationReceiver
    {
        public List<string> Heard = new();
        public void OnTimelineNotification(TimelinePlayer player, int origin, TimelineNotification n) => Heard.Add(n.Name);
    }
}
