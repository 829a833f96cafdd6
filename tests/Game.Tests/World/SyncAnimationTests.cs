/*
 * Plays a place whose timeline is scrubbed backwards while the player syncs, from position 1 at
 * rest to 0 when done. SetSyncable has to come first and lights the gems; StartSyncing then begins
 * the scrub and AbortSyncing lets go of it. The tests run time between these calls and read the
 * position, the slab, the gem's alpha and the recorded events, including the calls that must be
 * refused.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Timeline;
using Lorestone.Game.World;

namespace Lorestone.Game.Tests.World;

public sealed class SyncAnimationTests
{
    /// <summary>
    /// The gem starts with an alpha of 0, so an alpha of 1 can only mean that it was lit. The relay
    /// turns the timeline's Chime marker into a recorded event, which shows when the scrub crosses
    /// it.
    /// </summary>
    private const string Place = """
  - name: Sync
    components:
      - kind: TimelinePlayer
        _timeline: timelines/GalleryLift.timeline.yaml
      - kind: TimelineNotificationRelay
        Reactions: [{ Notification: Chime, Event: [{target: "/Probe:EventProbe", method: Record, arg: "chime"}] }]
      - kind: SyncAnimation
        _director: /Sync:TimelinePlayer
        _gemShaderValues: [/Sync/Gem:SetShaderGraphValues]
        ActivatedColor: [0.3, 1.1, 1.4, 1]
        SyncReactivated: [{target: "/Probe:EventProbe", method: Record, arg: "reactivated"}]
    children:
      - name: Slab
      - name: Gem
        components:
          - kind: SpriteRenderer
            Sprite: art/symbols.svg#gem
            Color: "#FFFFFF00"
            _material: assets/world/SymbolGlow.material.yaml
          - kind: SetShaderGraphValues

""";

    private static float GemAlpha(WorldScene scene) => scene.Get<SpriteRenderer>("/Sync/Gem").Color.A;

    [Fact]
    public void Syncing_before_the_place_is_syncable_or_letting_go_without_a_sync_changes_nothing()
    {
        using var scene = new WorldScene(Place);
        scene.Step();
        var sync = scene.Get<SyncAnimation>("/Sync");
        // SetSyncable has not been called, so the start is refused and the abort has nothing to
        // undo. The 3 s that follow would reveal a late recovery or event.
        sync.StartSyncing(1f);
        sync.AbortSyncing();
        scene.Run(3f);
        Assert.False(sync.CanSync);
        Assert.False(sync.IsSyncing);
        Assert.Equal(1f, sync.Position);
        Assert.Empty(scene.Events);
        Assert.Equal(0f, GemAlpha(scene));
    }

    [Fact]
    public void A_sync_scrubs_to_the_start_firing_the_marker_and_a_second_start_is_refused()
    {
        using var scene = new WorldScene(Place);
        scene.Step();
        var sync = scene.Get<SyncAnimation>("/Sync");
        var slab = Objects.Find("/Sync/Slab")!.Transform;
        sync.SetSyncable();
        // One second gives the gem time to light up fully.
        scene.Run(1f);
        Assert.Equal(1f, GemAlpha(scene), 3);
        sync.StartSyncing(2f);
        scene.Run(0.5f);
        sync.StartSyncing(0.1f); // already syncing: ignored, the scrub keeps its pace
        scene.Run(0.4f);
        // 0.9 s of a 2 s scrub leaves 1 - 0.45 = 0.55. Had the second start been accepted, its 0.1
        // s scrub would already be at 0.
        Assert.InRange(sync.Position, 0.5f, 0.6f);
        Assert.Empty(scene.Events);
        // This brings the total to 2.1 s, just past the full 2 s.
        scene.Run(1.2f);
        Assert.Equal(0f, sync.Position);
        Assert.Equal(new[] { "chime" }, scene.Events);
        Assert.Equal(1.6f, slab.LocalPosition.Y, 3);
    }

    [Fact]
    public void Letting_go_scrubs_back_past_the_end_rings_the_marker_again_and_relights_the_gems_about_two_seconds_later()
    {
        using var scene = new WorldScene(Place);
        scene.Step();
        var sync = scene.Get<SyncAnimation>("/Sync");
        var director = scene.Get<TimelinePlayer>("/Sync");
        sync.SetSyncable();
        scene.Run(1f);
        sync.StartSyncing(2f);
        // At 1.5 s the position is about 0.25, so the marker has been crossed but the sync is not
        // finished and can still be let go.
        scene.Run(1.5f);
        Assert.Equal(new[] { "chime" }, scene.Events);
        sync.AbortSyncing();
        float start = GameTime.Time;
        scene.Run(0.3f);
        // The way back crosses the marker again, hence the second chime within 0.3 s. By then the
        // slab is down and the gem is dark.
        Assert.Equal(new[] { "chime", "chime" }, scene.Events);
        Assert.True(director.Time > director.Duration);
        Assert.Equal(0f, Objects.Find("/Sync/Slab")!.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, GemAlpha(scene), 3);
        sync.StartSyncing(2f); // recovering: refused
        Assert.True(scene.RunUntil(() => scene.Events.Count == 3, 3f));
        Assert.Equal("reactivated", scene.Events[^1]);
        // The time counts from letting go, so it covers the scrub back as well as the wait before
        // the gems light again.
        Assert.InRange(GameTime.Time - start, 1.8f, 2.0f);
        Assert.True(sync.CanSync);
        Assert.Equal(1f, GemAlpha(scene), 3);
    }
}
