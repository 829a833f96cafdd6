/*
 * Checks that mixing on a separate thread sounds the same as mixing on the caller's thread, and
 * that the hand-over between them keeps its order and its limits. The game side queues blocks
 * together with the commands issued before them, and the mix thread takes them in turn and writes
 * to the output. Scripts run once in step and once threaded, and the captured samples are
 * compared. Results from the mix thread are read after waiting for it, joining it or shutting it
 * down, so new tests need the same wait before they look at the output.
 */
using Lorestone.Engine.Audio;

namespace Lorestone.Engine.Tests.Audio;

public class AudioMixThreadTests
{
    private const string Fixture = """
        bank: test
        events:
          event:/Test/Ping:
            layers:
              - wave: sine
                note: A4
                envelope: { attack: 0.005, decay: 0.03 }
          event:/Test/Hum:
            loop: true
            fadeOut: 0.02
            layers:
              - wave: saw
                notes: [A3, E4]
                envelope: { attack: 0.01, decay: 0.1, sustain: 0.8, release: 0.02 }
                filter: { type: lowpass, cutoff: 1800 }
                reverb: 0.3
        """;

    /// <summary>
    /// Samples in one block over both channels; used to turn a sample index into a block number in
    /// failure messages.
    /// </summary>
    private const int Stride = AudioFormat.BlockFrames * AudioFormat.Channels;

    /// <summary>What the game does between blocks, to the instance of the script.</summary>
    public enum Act { Start, Stop, StopNow, Pause, Resume, Restart }

    // event, then (blocks to render, what happens after them) in turn; blocks are handed over without waiting
    public static TheoryData<string, (int Blocks, Act Act)[]> Scripts => new()
    {
        // started in one block, let go in the next: both commands are in the queue before the mix runs
        { "event:/Test/Hum", [(0, Act.Start), (1, Act.Stop), (8, Act.Start)] },
        { "event:/Test/Hum", [(0, Act.Start), (1, Act.StopNow), (3, Act.Start), (2, Act.StopNow)] },
        { "event:/Test/Hum", [(0, Act.Start), (4, Act.Pause), (3, Act.Resume), (4, Act.Restart), (3, Act.Stop)] },
        // a one-shot that ends on its own while later blocks are already queued, then sounds again
        { "event:/Test/Ping", [(0, Act.Start), (14, Act.Start), (2, Act.Restart)] },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_mix_thread_plays_what_mixing_in_step_plays(string path, (int Blocks, Act Act)[] script)
    {
        // Extra blocks after the last act let releases and the reverb ring on, so the comparison
        // covers the tails as well.
        const int tail = 12;
        var expected = new List<float>();
        using (var inStep = new AudioRig(Fixture))
        {
            var inst = inStep.System.CreateInstance(path)!;
            foreach (var (blocks, act) in script)
            {
                // Taking a microsecond off keeps float rounding from asking for one block too
                // many. An entry of 0 blocks gives a length just below zero and must add no
                // samples, or the two counts would differ.
                expected.AddRange(inStep.System.RenderSeconds(blocks * AudioFormat.BlockSeconds - 1e-6f));
                Do(inst, act);
            }
            expected.AddRange(inStep.System.RenderSeconds(tail * AudioFormat.BlockSeconds - 1e-6f));
        }

        using var threaded = new AudioRig(Fixture);
        var system = threaded.System;
        // Without pacing the thread is not held to real time, so the test takes as long as the
        // mixing needs.
        system.StartMixThread(paced: false);
        Assert.True(system.MixesOnThread);
        var instance = system.CreateInstance(path)!;
        foreach (var (blocks, act) in script)
        {
            Queue(system, blocks);
            Do(instance, act);
        }
        Queue(system, tail);
        // The capture is filled by the mix thread, so it is read after the queue has drained.
        Assert.True(system.WaitForMixThread());

        var got = threaded.Capture.Samples.ToArray();
        Assert.Equal(expected.Count, got.Length);
        // Two silent runs would match perfectly, so the script must be shown to make sound.
        Assert.True(AudioRig.Peak(got) > 0.01f, "the script makes sound");
        for (int i = 0; i < got.Length; i++)
            Assert.True(MathF.Abs(expected[i] - got[i]) <= 1e-5f, $"sample {i} (block {i / Stride}): {got[i]} instead of {expected[i]}");
    }

    [Fact]
    public void Blocks_reach_the_mix_thread_in_the_order_they_were_queued()
    {
        const int total = 20000;
        // Five slots for 20000 blocks means that slots are reused thousands of times, which is
        // where stale contents or a wrong order would show.
        var queue = new MixBlockQueue(5);
        int seen = 0, wrongAt = -1;
        var consumer = new Thread(() =>
        {
            while (seen < total)
            {
                var b = queue.Peek();
                if (b is null) { Thread.Yield(); continue; }
                // Block n is filled with 1 + n % 3 commands that carry n as their serial; block 5,
                // for example, holds three commands numbered 5. A wrong count points to leftovers
                // in a reused slot, a wrong serial to a lost or reordered block.
                if (b.Count != 1 + seen % 3 || b.Commands[b.Count - 1].Serial != seen) { wrongAt = seen; return; }
                // Peek leaves the block in the queue, and Pop gives the slot back to the writer,
                // so the block must be checked before this call.
                queue.Pop();
                seen++;
            }
        });
        consumer.Start();
        for (int n = 0; n < total; n++)
        {
            MixBlock? b;
            while ((b = queue.BeginWrite()) is null) Thread.Yield();
            // A reused slot must come back empty, because Add appends to what is there.
            Assert.Equal(0, b.Count);
            for (int c = 0; c <= n % 3; c++) b.Add().Serial = n;
            queue.Publish();
        }
        // Joining also makes the consumer's last writes to seen and wrongAt visible to this
        // thread.
        Assert.True(consumer.Join(30000), "the consumer took every block");
        Assert.Equal(-1, wrongAt);
        Assert.Equal(total, seen);
    }

    [Fact]
    public void A_full_queue_takes_no_more_blocks_until_one_is_rendered()
    {
        var queue = new MixBlockQueue(3);
        for (int i = 0; i < 3; i++)
        {
            Assert.NotNull(queue.BeginWrite());
            queue.Publish();
        }
        Assert.Null(queue.BeginWrite());
        Assert.NotNull(queue.Peek());
        queue.Pop();
        Assert.NotNull(queue.BeginWrite());
        // Three published less one popped leaves 2. The block just begun does not count until it
        // is published.
        Assert.Equal(2, queue.Count);
    }

    [Fact]
    public void Shutting_down_stops_the_mix_thread_before_the_output_closes()
    {
        var output = new ThreadRecordingOutput();
        var rig = new AudioRig(Fixture);
        // The recording output goes in before the mix thread starts, so that thread writes to it
        // from its first block.
        rig.System.Output = output;
        rig.System.StartMixThread();
        rig.Start("event:/Test/Hum");
        rig.Runner.Step(20);
        Assert.True(rig.System.WaitForMixThread());
        Assert.True(output.Blocks > 0, "the thread wrote blocks");
        Assert.NotEqual(Environment.CurrentManagedThreadId, output.WriterId);
        Assert.True(output.LoudestSample > 0.01f, "the thread wrote the hum, not silence");

        // Disposing the rig has to end the thread first and close the output second; the other way
        // round, a late block would reach a closed output and set WrittenAfterDispose.
        rig.Dispose();
        Assert.False(rig.System.MixesOnThread);
        Assert.True(output.Disposed);
        Assert.False(output.WrittenAfterDispose);
        Assert.NotNull(output.Writer);
        Assert.False(output.Writer!.IsAlive, "the mix thread has ended");
    }

    [Fact]
    public void Stopping_the_mix_thread_goes_back_to_mixing_in_the_frame()
    {
        using var rig = new AudioRig(Fixture);
        rig.System.StartMixThread(paced: false);
        rig.Start("event:/Test/Hum");
        rig.Runner.Step(10);
        rig.System.StopMixThread();
        Assert.False(rig.System.MixesOnThread);
        // Stopping the thread drops the voices that were sounding on it.
        Assert.Equal(0, rig.System.ActiveVoices);

        int before = rig.Capture.Frames;
        rig.Start("event:/Test/Hum");
        rig.Runner.Step(10);
        Assert.True(rig.Capture.Frames > before, "the frame mixes again");
        // Frames are counted per stereo pair, so the position in the sample list is twice the
        // frame count, and what was captured before the switch is skipped.
        Assert.True(AudioRig.Peak(rig.Capture.Samples[(before * 2)..]) > 0.01f);
        // The hum has two notes, A3 and E4, so two voices mean that the new instance sounds alone
        // and the earlier one was not resumed.
        Assert.Equal(2, rig.System.ActiveVoices);
    }

    [Fact]
    public void Queueing_blocks_for_the_mix_thread_allocates_nothing()
    {
        using var rig = new AudioRig(Fixture);
        rig.System.StartMixThread(paced: false);
        var hum = rig.Start("event:/Test/Hum");
        for (int i = 0; i < 40; i++)
        {
            // Warm up: the ping's instance is made once and recycled from then on.
            if (i % 20 == 0) rig.Start("event:/Test/Ping").Release();
            rig.System.QueueBlocks(4);
            // Waiting in the warm-up lets the ping end and return to its pool, so the measured
            // loop finds it ready.
            rig.System.WaitForMixThread();
        }
        // This counter covers the calling thread, so it measures the queueing side and not the
        // mixing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // The volume switches between 0.5 and 1 from pass to pass, so the queue has a real
            // change to carry and not just empty blocks.
            hum.Volume = 0.5f + 0.5f * (i % 2);
            while (rig.System.QueueBlocks(4) == 0) Thread.Yield();
            if (i % 50 == 0) { rig.Start("event:/Test/Ping").Release(); }
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The wait comes after the measurement, so whatever it allocates is not counted.
        Assert.True(rig.System.WaitForMixThread());
        Assert.Equal(0L, allocated);
    }

    /// <summary>
    /// Queues the wanted number of blocks in portions. The system may accept fewer than asked and
    /// returns how many it took; at 0 the queue is full, so the helper waits for the mix thread to
    /// drain it before trying again.
    /// </summary>
    private static void Queue(AudioSystem system, int blocks)
    {
        while (blocks > 0)
        {
            int n = system.QueueBlocks(blocks);
            if (n == 0) Assert.True(system.WaitForMixThread(), "the mix thread keeps up");
            blocks -= n;
        }
    }

    private static void Do(AudioEventInstance inst, Act act)
    {
        switch (act)
        {
            // A restart is the same call as a start, made while the instance may still be
            // sounding.
            case Act.Start: case Act.Restart: inst.Start(); break;
            case Act.Stop: inst.Stop(); break;
            case Act.StopNow: inst.Stop(AudioStopMode.Immediate); break;
            case Act.Pause: inst.Paused = true; break;
            case Act.Resume: inst.Paused = false; break;
        }
    }

    /// <summary>
    /// Records which thread wrote, how often and how loudly. The plain fields are written by the
    /// mix thread, so a test should read them after waiting for that thread or ending it.
    /// </summary>
    private sealed class ThreadRecordingOutput : IAudioOutput, IDisposable
    {
        /// <summary>
        /// Volatile because one thread sets it in Dispose while the mix thread reads it in Write.
        /// </summary>
        private volatile bool _disposed;
        public int Blocks;
        public int WriterId;
        public Thread? Writer;
        public float LoudestSample;
        public bool WrittenAfterDispose;
        public bool Disposed => _disposed;

        public int FramesWanted(float realDeltaSeconds) => 0;

        public void Write(ReadOnlySpan<float> interleaved)
        {
            // A late write is noted instead of thrown, so the test's own thread can assert on it
            // after shutdown.
            if (_disposed) WrittenAfterDispose = true;
            Writer = Thread.CurrentThread;
            WriterId = Environment.CurrentManagedThreadId;
            LoudestSample = MathF.Max(LoudestSample, AudioRig.Peak(interleaved));
            Blocks++;
        }

        public void Dispose() => _disposed = true;
    }
}
