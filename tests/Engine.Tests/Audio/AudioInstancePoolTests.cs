/*
 * Checks that event instances are pooled per event: playing sounds must not allocate once
 * instances exist, and a recycled instance must behave like a fresh one. An instance goes back
 * when it has been both released and ended, in either order, and the next creation for the same
 * event returns that very object. The tests therefore compare references and allocated bytes, and
 * also render audio, since a pool that hands out silent instances would pass the other checks.
 */
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Tests.Shared;

namespace Lorestone.Engine.Tests.Audio;

public class AudioInstancePoolTests
{
    private const string Fixture = """
        bank: test
        events:
          event:/Test/Step:
            layers:
              - wave: sine
                note: A4
                envelope: { attack: 0.002, decay: 0.05 }
          event:/Test/Knob:
            loop: true
            parameters:
              Level: { min: 0, max: 1, default: 1 }
              Ground: { min: 0, max: 1, default: 0 }
            layers:
              - wave: saw
                note: A3
                envelope: { attack: 0.01, decay: 0.1, sustain: 1 }
                mod:
                  - { parameter: Level, target: volume, points: [[0, 0], [1, 1]] }
                when: { parameter: Ground, max: 0.5 }
        """;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_thousand_footstep_one_shots_allocate_nothing_once_warmed_up(bool attached)
    {
        using var rig = new AudioRig(Fixture);
        var feet = new SceneObject("Feet");
        // Four mix blocks of interleaved samples, so a call of Step starts one sound and moves
        // time on by four blocks.
        var block = new float[AudioFormat.BlockFrames * AudioFormat.Channels * 4];
        float peak = 0f;
        void Step()
        {
            var inst = attached ? rig.System.PlayOneShotAttached("event:/Test/Step", feet.Transform) : rig.System.PlayOneShot("event:/Test/Step", Vector3.Zero);
            Assert.NotNull(inst);
            rig.System.Render(block);
            // The running peak proves that the steps were audible; a system that played nothing
            // would also allocate nothing.
            peak = MathF.Max(peak, AudioRig.Peak(block));
        }

        // Steps overlap (each rings for several blocks), so the pool fills with a few instances first.
        long allocated = SteadyAllocations.Least(_ => Step(), warmUp: 200, window: 1000);

        Assert.Equal(0, allocated);
        Assert.True(peak > 0.05f, $"peak {peak}");
        // More than a thousand sounds were started, yet at most eight instances may still be
        // active: ended ones really leave the active list.
        Assert.InRange(rig.System.ActiveInstances, 1, 8);
    }

    [Fact]
    public void The_first_sound_of_each_event_after_its_bank_loads_makes_nothing_new()
    {
        // Counts the bytes the calling thread allocates for the first one-shot, the first created
        // instance and the first block mixed with both. It must run once per rig, since a second
        // call would find used instances.
        static long FirstSounds(AudioRig rig)
        {
            var block = new float[AudioFormat.BlockFrames * AudioFormat.Channels];
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.System.PlayOneShot("event:/Test/Step", Vector3.Zero);
            var knob = rig.System.CreateInstance("event:/Test/Knob")!;
            knob.Start();
            rig.System.Render(block);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        using (var warm = new AudioRig(Fixture)) FirstSounds(warm); // the code path runs once before it is measured
        using var rig = new AudioRig(Fixture);
        Assert.Equal(0, FirstSounds(rig));
        // Both sounds must still be active after one block, which shows that the measured code
        // really started them.
        Assert.Equal(2, rig.System.ActiveInstances);
    }

    [Fact]
    public void A_recycled_instance_starts_over_like_a_new_one()
    {
        using var rig = new AudioRig(Fixture);
        var target = new SceneObject("Target");
        var used = rig.Start("event:/Test/Knob");
        // From here the instance is moved away from its defaults in each respect checked later.
        // Ground at 1 is above the layer's limit of 0.5 and silences it, so a leftover value would
        // show as missing sound too.
        used.Volume = 0.2f;
        used.Pitch = 2f;
        used.MinDistance = 7f;
        used.SetParameter("Level", 0.3f, instant: true);
        used.SetParameter("Ground", 1f, instant: true);
        used.AttachTo(target.Transform);
        used.Paused = true;
        rig.Render(0.1f);
        // Release gives up the handle and the immediate stop ends the sound; the render that
        // follows lets the system notice the end and take the instance back.
        used.Release();
        used.Stop(AudioStopMode.Immediate);
        rig.Render(0.05f);
        Assert.False(used.IsValid);

        var next = rig.System.CreateInstance("event:/Test/Knob")!;
        Assert.Same(used, next); // the ended one-shot came back
        Assert.True(next.IsValid);
        Assert.Equal(AudioPlaybackState.Stopped, next.State);
        Assert.Equal((1f, 1f, false), (next.Volume, next.Pitch, next.Paused));
        Assert.Equal(next.Description.MinDistance, next.MinDistance);
        // The parameters must return to the defaults in the fixture, Level 1 and Ground 0, not to
        // the 0.3 and 1 set above.
        Assert.Equal((1f, 0f), (next.GetParameter("Level"), next.GetParameter("Ground")));
        Assert.Null(next.AttachedTo);
        Assert.Equal(0, next.TimelineSeconds);

        // It plays its own layer at full level again, and a second release frees it as before.
        next.Start();
        Assert.True(AudioRig.Rms(rig.Render(0.2f)) > 0.05f);
        next.Release();
        // Releasing a playing instance does not end it. It stays valid until the stop has been
        // processed by the next render.
        Assert.True(next.IsValid);
        next.Stop(AudioStopMode.Immediate);
        rig.Render(0.05f);
        Assert.False(next.IsValid);
        // The freed instance belongs to the Knob event, so creating a Step must not hand it out.
        Assert.NotSame(next, rig.System.CreateInstance("event:/Test/Step"));
    }

    public enum Ending { ReleasedWhilePlaying, EndedThenReleased, ReleasedUnstarted, ReleasedTwiceAfterEnding }

    [Theory]
    [InlineData(Ending.ReleasedWhilePlaying)]
    [InlineData(Ending.EndedThenReleased)]
    [InlineData(Ending.ReleasedUnstarted)]
    [InlineData(Ending.ReleasedTwiceAfterEnding)]
    public void However_an_instance_ends_and_is_released_the_next_one_of_its_event_is_it_and_only_once(Ending ending)
    {
        using var rig = new AudioRig(Fixture);
        var used = rig.System.CreateInstance("event:/Test/Step")!;
        switch (ending)
        {
            case Ending.ReleasedWhilePlaying:
                used.Start();
                used.Release();
                // Half a second is far longer than the 0.002 s attack and 0.05 s decay, so the
                // sound ends by itself in this render.
                rig.Render(0.5f);
                break;
            case Ending.EndedThenReleased: // a timeline's clip outlasting its sound
                used.Start();
                rig.Render(0.5f);
                used.Release();
                break;
            case Ending.ReleasedUnstarted:
                // Nothing is rendered in this case, so releasing an instance that was not started
                // must make it invalid immediately.
                used.Release();
                break;
            case Ending.ReleasedTwiceAfterEnding:
                used.Start();
                rig.Render(0.5f);
                used.Release();
                // The second release must have no effect. If it put the instance into the pool
                // again, the two creations below would return the same object and two callers
                // would share one sound.
                used.Release();
                rig.Render(0.1f);
                break;
        }
        Assert.False(used.IsValid);

        var next = rig.System.CreateInstance("event:/Test/Step")!;
        var after = rig.System.CreateInstance("event:/Test/Step")!;
        Assert.Same(used, next);
        // The pool held one instance, so the second creation has to make another.
        Assert.NotSame(next, after);
        next.Start();
        Assert.True(AudioRig.Rms(rig.Render(0.05f)) > 0.01f);
    }
}
