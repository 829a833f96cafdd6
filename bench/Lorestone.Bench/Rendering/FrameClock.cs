using System.Diagnostics;
using Lorestone.Engine.Core;

namespace Lorestone.Bench.Rendering;

/// <summary>Times the engine's side of each frame: from the first system hook to the end of drawing, and frame to frame.</summary>
public sealed class FrameClock
{
    private readonly long[] _cpu;
    private readonly long[] _frame;
    private long _frameStart, _lastFrame;
    private long _allocStart;

    public FrameClock(int warmup, int frames)
    {
        Warmup = warmup;
        _cpu = new long[frames];
        _frame = new long[frames];
    }

    public int Warmup { get; }
    public int Index { get; private set; } = -1;
    public int Recorded { get; private set; }
    public long AllocatedBytes { get; private set; }
    public bool Done => Recorded >= _cpu.Length;

    public void FrameBegins()
    {
        long now = Stopwatch.GetTimestamp();
        Index++;
        int slot = Index - Warmup;
        if (slot == 0) _allocStart = GC.GetAllocatedBytesForCurrentThread();
        if (slot > 0 && slot - 1 < _frame.Length) _frame[slot - 1] = now - _lastFrame;
        _lastFrame = now;
        _frameStart = now;
    }

    public void DrawEnds()
    {
        int slot = Index - Warmup;
        if (slot < 0 || slot >= _cpu.Length) return;
        _cpu[slot] = Stopwatch.GetTimestamp() - _frameStart;
        Recorded = slot + 1;
        if (Recorded == _cpu.Length) AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
    }

    /// <summary>Mean and median in milliseconds of the engine's CPU time per frame.</summary>
    public (double Mean, double Median) Cpu() => Stats(_cpu, Recorded);

    /// <summary>Mean and median in milliseconds of whole frames (frame start to the next).</summary>
    public (double Mean, double Median) Frame() => Stats(_frame, Math.Max(0, Recorded - 1));

    public static (double Mean, double Median) Stats(long[] ticks, int count)
    {
        if (count <= 0) return (0, 0);
        var ms = new double[count];
        for (int i = 0; i < count; i++) ms[i] = ticks[i] * 1000.0 / Stopwatch.Frequency;
        Array.Sort(ms);
        return (ms.Average(), ms[count / 2]);
    }
}
