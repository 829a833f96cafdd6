/*
 * Tests timeline tracks against the engine's real skeleton and audio runtimes instead of fakes.
 * Each test parses a short timeline, puts a player on an object, runs frames, and then reads the
 * bone rotation or the number of active sounds.
 */
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Skeleton;
using Lorestone.Engine.Tests.Skeleton;
using Lorestone.Engine.Timeline;
using static Lorestone.Engine.Tests.Animation.AnimationTestKit;

namespace Lorestone.Engine.Tests.Timeline;

/// <summary>Skeleton and audio tracks on the engine's own skeleton and audio runtimes.</summary>
public sealed class TimelineEngineBindingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own runner and
    /// Dispose ends it.
    /// </summary>
    private readonly Lorestone.Engine.Runtime.Headless.HeadlessRunner _run = Runner();

    public void Dispose() => _run.Dispose();

    private static TimelinePlayer Player(SceneObject root, string yaml)
    {
        var loader = new TimelineAssetLoader(ContentRoot);
        var data = loader.Parse(yaml, "engine.timeline.yaml");
        // Parse gives null on bad input and leaves the reasons in Errors, which become the failure
        // message.
        Assert.True(data is not null, string.Join("\n", loader.Errors));
        var p = root.AddComponent<TimelinePlayer>();
        p.Timeline = data;
        return p;
    }

    [Fact]
    public void A_skeleton_track_poses_a_skeleton_animator_by_animation_name()
    {
        var hero = new SceneObject("Hero");
        hero.SetActive(false); // the skeleton initialises on creation, so give it its data first
        var skeleton = hero.AddComponent<SkeletonAnimator>();
        skeleton.Data = SkeletonFixture.Load();
        hero.SetActive(true);
        // The track names no binding, and the player is added to the hero itself, where the
        // animator is found.
        var p = Player(hero, """
            tracks:
              - { name: Body, kind: skeleton, clips: [ { start: 0, duration: 2, animation: Walk } ] }
            """);
        var arm = skeleton.FindBone("arm")!;

        p.Time = 0.5;
        p.Evaluate();
        // Walk turns arm from 0 to 90 degrees in one second, so half a second gives 45.
        Assert.Equal(45f, arm.Rotation, 3);

        p.Time = 0;
        p.Play();
        _run.RunFor(0.25f);
        // 0.25 s gives 22.5 degrees. The upper bound leaves room for one frame more, which at 60
        // frames a second is 1.5 degrees.
        Assert.InRange(arm.Rotation, 22.5f - 0.01f, 22.5f + 1.6f); // the timeline's pose lies over the skeleton's own
        _run.RunFor(1f);
        // The player is at about 1.25 s, past the 1 s animation but still inside the 2 s clip.
        Assert.Equal(90f, arm.Rotation, 3); // held at the animation's end
        Assert.Empty(Problems(_run));
    }

    [Fact]
    public void An_audio_track_plays_its_event_through_the_audio_runtime_and_stops_it_with_the_timeline()
    {
        var audio = _run.Context.RequireSystem<AudioSystem>();
        // The event loops, so it does not end by itself, and the later drop to no active instance
        // has to come from the stopped timeline.
        Assert.True(audio.LoadBankFromText("test", """
            bank: test
            events:
              event:/Test/Hum:
                loop: true
                layers:
                  - wave: sine
                    note: A3
                    envelope: { attack: 0.01, decay: 0.1, sustain: 0.8, release: 0.05 }
            """, "test.bank.yaml"), string.Join("\n", Problems(_run)));
        var root = new SceneObject("Director");
        var p = Player(root, """
            tracks:
              - { name: Hum, kind: audio, clips: [ { start: 0.1, duration: 5, event: "event:/Test/Hum" } ] }
            """);
        p.Play();
        _run.RunFor(0.05f);
        // The clip starts at 0.1 s, so nothing may sound at 0.05 s.
        Assert.Equal(0, audio.ActiveInstances);
        _run.RunFor(0.2f);
        Assert.Equal(1, audio.ActiveInstances);
        p.Stop();
        // This wait gives the sound time to fade, as its release lasts 0.05 s.
        _run.RunFor(0.5f);
        Assert.Equal(0, audio.ActiveInstances);
    }
}
