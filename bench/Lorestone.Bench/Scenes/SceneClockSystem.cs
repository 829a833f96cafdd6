using System.Diagnostics;
using Lorestone.Engine.Core;

namespace Lorestone.Bench.Scenes;

/// <summary>
/// Measures a running scene from inside its frames: wall time frame to frame, the engine's CPU time
/// (input to the end of drawing), managed allocation on the main thread, then reloads the scene a few
/// times and times each load and the memory after it. Asks the game to quit when done. A measured
/// frame in which the scene loaded again (a scene that reloads itself) is counted apart from the
/// steady ones. Measuring starts after the warm-up frames and the scene's opening; it ends early
/// when the scene hands over to another (an intro that loads the first region), so the figures are
/// the scene's own, and the reloads load the measured scene again by name.
/// </summary>
public sealed class SceneClockSystem(SceneRunPlan plan) : EngineSystem
{
    private readonly long[] _wall = new long[plan.Frames];
    private readonly long[] _cpu = new long[plan.Frames];
    private readonly List<double> _loadMs = new();
    private readonly List<double> _residentMb = new();
    private readonly List<double> _managedMb = new();
    private long _frameStart, _lastFrame, _loadStart, _frameAlloc, _maxFrameAlloc, _steadyBytes, _loadBytes;
    private int _allocatingFrames, _loadFrames;
    private bool _loadedThisFrame;
    private int _index = -1, _start = -1, _count, _reloadsDone, _settle;
    private bool _measured;
    private string? _scene;
    private double _sceneStart;

    public override int Order => int.MaxValue;

    public SceneRunResult? Result { get; private set; }

    /// <summary>Counts allocations by type over the measured frames, when set.</summary>
    public AllocationSampler? Sampler { get; init; }

    /// <summary>When the first frame finished drawing.</summary>
    public DateTime FirstFrameAtUtc { get; private set; }
    public long FirstFrameStart { get; private set; }
    public long LastFrameEnd { get; private set; }
    public int FramesRun { get; private set; }

    /// <summary>The scene that took over before the measured frames were in; null when none did.</summary>
    public string? HandedOverTo { get; private set; }

    protected override void PollInput()
    {
        long now = Stopwatch.GetTimestamp();
        if (_index < 0) FirstFrameStart = now;
        _index++;
        if (_start < 0 && !_measured && _index >= plan.Warmup && (!plan.AfterOpening || SceneOpening.IsOver(Context, _sceneStart))) _start = _index;
        int slot = _start < 0 ? -1 : _index - _start;
        if (slot == 0 && Sampler is not null) Sampler.Active = true;
        if (slot > 0 && slot - 1 < _wall.Length && !_measured)
        {
            _wall[slot - 1] = now - _lastFrame;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - _frameAlloc;
            if (_loadedThisFrame)
            {
                _loadFrames++;
                _loadBytes += bytes;
            }
            else
            {
                _steadyBytes += bytes;
                if (bytes > 0) { _allocatingFrames++; _maxFrameAlloc = Math.Max(_maxFrameAlloc, bytes); }
            }
        }
        _loadedThisFrame = false;
        _frameAlloc = GC.GetAllocatedBytesForCurrentThread();
        if (slot == _wall.Length && Sampler is not null) Sampler.Active = false;
        _lastFrame = now;
        _frameStart = now;
    }

    protected override void EndOfFrame()
    {
        // Reloads start once the steady frames are in (and the allocation figure with them).
        if (!_measured || _settle > 0 || _loadStart != 0 || _reloadsDone >= plan.Reloads || _scene is null) return;
        _loadStart = Stopwatch.GetTimestamp();
        Context.Scenes.Load(_scene);
    }

    protected override void SceneLoaded(Scene scene)
    {
        if (_scene is null)
        {
            _scene = scene.Name;
            _sceneStart = Context.Time.TimeAsDouble;
        }
        else if (scene.Name != _scene && !_measured)
        {
            // The scene handed over at the end of this frame, whose time holds the next scene's load: the frames before it are the figure.
            HandedOverTo = scene.Name;
            _count = _start < 0 ? 0 : Math.Min(_index - _start, _wall.Length);
            _measured = true;
            if (Sampler is not null) Sampler.Active = false;
        }
        _loadedThisFrame = true;
        if (_loadStart == 0) return;
        _loadMs.Add(Stopwatch.GetElapsedTime(_loadStart).TotalMilliseconds);
        _loadStart = 0;
        _reloadsDone++;
        _settle = plan.SettleFrames;
    }

    protected override void Draw()
    {
        long now = Stopwatch.GetTimestamp();
        LastFrameEnd = now;
        FramesRun++;
        if (FirstFrameAtUtc == default) FirstFrameAtUtc = DateTime.UtcNow;
        int slot = _start < 0 ? -1 : _index - _start;
        if (!_measured && slot >= 0 && slot < _cpu.Length) _cpu[slot] = now - _frameStart;
        if (!_measured && slot == _cpu.Length)
        {
            _measured = true;
            _count = _cpu.Length;
        }
        if (_settle > 0 && --_settle == 0)
        {
            GC.Collect();
            _residentMb.Add(ResidentMegabytes());
            _managedMb.Add(GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0));
        }
        if (_measured && _settle == 0 && _loadStart == 0 && _reloadsDone >= plan.Reloads && Result is null)
        {
            int steady = _count - _loadFrames;
            Result = new SceneRunResult(Percentiles(_wall, _count), Percentiles(_cpu, _count), steady > 0 ? (double)_steadyBytes / steady : 0, _allocatingFrames, _maxFrameAlloc,
                _loadFrames, _loadFrames > 0 ? (double)_loadBytes / _loadFrames : 0,
                _loadMs.ToArray(), _residentMb.ToArray(), _managedMb.ToArray(), _count, _start);
            Context.App.Quit();
        }
    }

    private static (double P50, double P99) Percentiles(long[] ticks, int count)
    {
        if (count <= 0) return (double.NaN, double.NaN);
        var ms = ticks.Take(count).Select(t => t * 1000.0 / Stopwatch.Frequency).Order().ToArray();
        return (ms[ms.Length / 2], ms[Math.Min(ms.Length - 1, (int)Math.Ceiling(ms.Length * 0.99) - 1)]);
    }

    internal static double ResidentMegabytes() => StatusKilobytes("VmRSS:") / 1024.0;
    internal static double PeakResidentMegabytes() => StatusKilobytes("VmHWM:") / 1024.0;

    private static long StatusKilobytes(string key)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(key, StringComparison.Ordinal))
                return long.Parse(line.AsSpan(key.Length).Trim().TrimEnd("kB").Trim());
        return 0;
    }
}
