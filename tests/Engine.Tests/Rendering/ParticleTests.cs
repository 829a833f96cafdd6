/*
 * Checks how ParticleSystem emits, limits, stops and places its particles, and that filling a
 * system during play allocates nothing or next to nothing. Most tests build a quiet system with
 * Make, switch on the one setting they are about, run simulated time on the rig's runner and count
 * particles. The two allocation tests build their systems inactive instead, switch them on and
 * compare the thread's allocated bytes before and after the run.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Tests.Rendering;

public sealed class ParticleTests
{
    /// <summary>
    /// Builds a system that does nothing by itself: it isn't set to play, and its emission rate is
    /// 0. Particles live 100 seconds, longer than the runs here, so the count equals what was
    /// emitted unless a test shortens the lifetime. The setup runs last and can override these
    /// values.
    /// </summary>
    private static ParticleSystem Make(RenderRig rig, Action<ParticleSystem> setup)
    {
        var o = new SceneObject("Particles");
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        ps.StartLifetime = 100f;
        ps.EmissionRate = 0f;
        ps.RandomSeed = 12345;
        setup(ps);
        return ps;
    }

    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(25f, 2f, 50)]
    [InlineData(7.5f, 2f, 15)]
    public void Rate_over_time_emits_rate_times_seconds(float rate, float seconds, int expected)
    {
        using var rig = new RenderRig();
        var ps = Make(rig, p => p.EmissionRate = rate);
        ps.Play();
        rig.Runner.RunFor(seconds);
        // One particle fewer is accepted, since the last one may fall due just after the final
        // frame.
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void Bursts_fire_at_their_time_and_repeat_by_cycles()
    {
        using var rig = new RenderRig();
        // The bursts fall at 0.5, 0.75 and 1 second. The checks come at 0.4, 0.6 and 1.6 seconds,
        // and the last would also catch a fourth burst.
        var ps = Make(rig, p => p.Bursts.Add(new ParticleBurst(0.5f, 20, cycles: 3, interval: 0.25f)));
        ps.Play();
        rig.Runner.RunFor(0.4f);
        Assert.Equal(0, ps.ParticleCount);
        rig.Runner.RunFor(0.2f);
        Assert.Equal(20, ps.ParticleCount);
        rig.Runner.RunFor(1f);
        Assert.Equal(60, ps.ParticleCount);
    }

    [Fact]
    public void Emission_stops_at_the_limit_and_emit_adds_on_demand()
    {
        using var rig = new RenderRig();
        var ps = Make(rig, p => p.MaxParticles = 30);
        // Emit works without Play having been called.
        ps.Emit(12);
        Assert.Equal(12, ps.ParticleCount);
        ps.Emit(100);
        // Only 18 of the 100 fit under the limit, and the rest are dropped.
        Assert.Equal(30, ps.ParticleCount);
        rig.Runner.Step();
        // Each particle is recorded as a draw of its own.
        Assert.Equal(30, rig.DrawsInto(null).Count);
    }

    [Fact]
    public void A_system_filling_to_its_limit_in_play_grows_nothing()
    {
        using var rig = new RenderRig();
        rig.System.DrawingEnabled = false; // the simulation is measured, not the recording device

        (int Count, long Bytes) Fill()
        {
            var o = new SceneObject("Sparks");
            // The object is inactive while its settings are written, so enabling it sees the final
            // limit of 300.
            o.SetActive(false);
            var ps = o.AddComponent<ParticleSystem>();
            ps.MaxParticles = 300;
            // With the burst this would emit about 640 in a second. The limit is reached about
            // halfway through, so the run covers both filling up and staying full.
            ps.EmissionRate = 600f;
            ps.StartLifetime = 100f;
            ps.Bursts.Add(new ParticleBurst(0.1f, 40));
            ps.RandomSeed = 7;
            o.SetActive(true); // enabled as a scene load enables it, its settings read
            // The counter covers only the current thread, so the measured work has to run on it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Runner.RunFor(1f);
            return (ps.ParticleCount, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Fill(); // the code path runs once before it is measured
        var (count, bytes) = Fill();
        Assert.Equal(300, count);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Sparks_off_at_load_have_their_store_when_something_switches_them_on()
    {
        using var folder = new Lorestone.Engine.Tests.Content.ContentFolder();
        folder.Write("scenes/Main.scene.yaml", """
            objects:
              - name: Sparks
                active: false
                components:
                  - { kind: ParticleSystem, MaxParticles: 240, EmissionRate: 400, StartLifetime: { Min: 50, Max: 50 } }
              - name: Embers
                active: false
                components:
                  - { kind: ParticleSystem, MaxParticles: 240, EmissionRate: 400, StartLifetime: { Min: 50, Max: 50 } }
            """);
        using var runner = new Lorestone.Engine.Runtime.Headless.HeadlessRunner();
        runner.Runtime.AddSystem(new RenderSystem(new RecordingGraphicsDevice()) { DrawingEnabled = false });
        var scene = Lorestone.Engine.Tests.Content.ContentFolder.Build(folder.Loader(), runner);
        runner.Runtime.Graph.MakeLive(scene);

        long SwitchOnAndRun(string path)
        {
            // The lookup comes before the first reading, so its own allocations aren't counted.
            var o = scene.FindByPath(path)!;
            long before = GC.GetAllocatedBytesForCurrentThread();
            o.SetActive(true);
            runner.RunFor(1f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        SwitchOnAndRun("/Sparks"); // the code path runs once before it is measured
        // A first switch-on creates the component (a few tens of bytes); its store of 240 particles
        // (15 KB) must have been made with the scene.
        Assert.InRange(SwitchOnAndRun("/Embers"), 0, 256);
        // 400 a second would pass 240 well within the run, so the store was filled completely.
        Assert.Equal(240, scene.FindByPath("/Embers")!.GetComponent<ParticleSystem>()!.ParticleCount);
    }

    [Fact]
    public void Rate_over_distance_follows_the_emitter()
    {
        using var rig = new RenderRig();
        var ps = Make(rig, p => p.EmissionRateOverDistance = 4f);
        ps.Play();
        // A step before the first move lets the system run once with the emitter at its starting
        // place.
        rig.Runner.Step();
        for (int i = 0; i < 10; i++)
        {
            ps.Transform.Position += new Vector3(0.5f, 0, 0);
            rig.Runner.Step();
        }
        Assert.InRange(ps.ParticleCount, 19, 20); // 5 units at 4 per unit
    }

    [Fact]
    public void Stopped_systems_keep_their_particles_until_they_die()
    {
        using var rig = new RenderRig();
        var ps = Make(rig, p =>
        {
            p.StartLifetime = 0.5f;
            p.EmissionRate = 20f;
        });
        ps.Play();
        rig.Runner.RunFor(1f);
        int alive = ps.ParticleCount;
        // At 20 a second and half a second of life, about 10 are alive at once.
        Assert.InRange(alive, 9, 11);
        ps.Stop();
        // Stop ends emission only. The system counts as playing until its last particle is gone,
        // which the 0.6 second run outlasts.
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        rig.Runner.RunFor(0.6f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void A_one_shot_system_emits_for_its_duration_only()
    {
        using var rig = new RenderRig();
        var ps = Make(rig, p =>
        {
            p.Looping = false;
            p.Duration = 1f;
            p.EmissionRate = 10f;
        });
        ps.Play();
        rig.Runner.RunFor(3f);
        // One second at 10 a second gives 10. A looping system would reach about 30 in this run.
        Assert.InRange(ps.ParticleCount, 9, 11);
        Assert.False(ps.IsEmitting);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_and_local_ones_follow()
    {
        using var rig = new RenderRig();
        // With no speed and a point shape, particles start exactly at the emitter, so any offset
        // comes from the simulation space.
        var world = Make(rig, p => { p.SimulationSpace = ParticleSpace.World; p.StartSpeed = 0f; p.Shape = ParticleShape.Point; });
        var local = Make(rig, p => { p.SimulationSpace = ParticleSpace.Local; p.StartSpeed = 0f; p.Shape = ParticleShape.Point; });
        world.Emit(1);
        local.Emit(1);
        // Both emitters move after emitting, which is what separates the two spaces.
        world.Transform.Position = new Vector3(3, 0, 0);
        local.Transform.Position = new Vector3(3, 0, 0);
        rig.Runner.Step();
        Assert.Equal(0f, world.Particles[0].Position.X, 3);
        Assert.Equal(0f, local.Particles[0].Position.X, 3); // local space: drawn at the emitter
        var draws = rig.DrawsInto(null);
        Assert.Equal(2, draws.Count);
        // Both stored positions read 0, so only the drawn bounds show the difference.
        Assert.NotEqual(draws[0].Min.X, draws[1].Min.X, 0);
    }
}
