/*
 * Checks PlayParticlesAtTargetPosition, which puts its object at a target plus an offset, starts
 * the particles below it and rides along for one second of real time. The tests watch the ride
 * through the object's parent, which is set during the ride and null after it. They also cover a
 * restart within the second and a missing target.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Game.Effects;
using Lorestone.Game.Tests.World;

namespace Lorestone.Game.Tests.Effects;

public class PlayParticlesAtTargetPositionTests
{
    private const string Rig = """
  - name: Runner
    transform: { position: [2, 1, 0] }
  - name: Puff
    components:
      - kind: PlayParticlesAtTargetPosition
        _target: /Runner
        _offset: [0, 0.5, -0.2]
    children:
      - name: Dust
        components:
          - { kind: ParticleSystem, PlayOnEnable: false, Looping: false, Duration: 0.3 }

""";

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)] // slowed game time: the ride still lasts one real second
    public void It_plays_at_the_target_rides_along_for_a_real_second_then_stays_where_it_was(float timeScale)
    {
        using var scene = new WorldScene(Rig);
        scene.Step();
        GameTime.TimeScale = timeScale;
        var runner = Objects.Find("/Runner")!.Transform;
        var puff = Objects.Find("/Puff")!.Transform;
        var dust = scene.Get<ParticleSystem>("/Puff/Dust");
        scene.Get<PlayParticlesAtTargetPosition>("/Puff").Play();
        // Read before any further step, so Play itself must do the placing: (2, 1, 0) + (0, 0.5,
        // -0.2).
        Assert.Equal(new Vector3(2f, 1.5f, -0.2f), puff.Position);
        Assert.True(dust.IsPlaying);

        for (int frame = 1; frame <= 80; frame++)
        {
            runner.Position += new Vector3(0.05f, 0f, 0f);
            scene.Step();
            // Following is checked up to frame 57 and the release only after frame 80, which
            // leaves room for the exact frame on which the second ends.
            if (frame < 58) Assert.Equal(runner.Position + new Vector3(0f, 0.5f, -0.2f), puff.Position);
        }
        Assert.Null(puff.Parent);
        var left = puff.Position;
        // A jump this large would show at once if the puff were still attached.
        runner.Position += new Vector3(3f, 0f, 0f);
        scene.Step();
        Assert.Equal(left, puff.Position);
    }

    [Fact]
    public void Playing_again_within_the_second_rides_a_full_second_from_the_second_play()
    {
        using var scene = new WorldScene(Rig);
        scene.Step();
        var play = scene.Get<PlayParticlesAtTargetPosition>("/Puff");
        var puff = Objects.Find("/Puff")!.Transform;
        play.Play();
        scene.Run(0.7f);
        play.Play();
        scene.Run(0.7f);
        // By now 1.4 s have passed since the first play but only 0.7 s since the second, so a
        // timer left over from the first would already have let go. The next 0.4 s bring the
        // second ride to 1.1 s.
        Assert.NotNull(puff.Parent);
        scene.Run(0.4f);
        Assert.Null(puff.Parent);
    }

    [Fact]
    public void Without_a_target_it_plays_where_it_stands_and_says_so()
    {
        using var scene = new WorldScene(Rig.Replace("_target: /Runner", "_target: ~"));
        scene.Step();
        scene.Get<PlayParticlesAtTargetPosition>("/Puff").Play();
        Assert.True(scene.Get<ParticleSystem>("/Puff/Dust").IsPlaying);
        Assert.Null(Objects.Find("/Puff")!.Transform.Parent);
        Assert.Contains(scene.Runner.Context.Log.Entries, e => e.Message.Contains("has no target"));
    }
}
