using System.Diagnostics;

namespace Lorestone.Engine.Audio;

/// <summary>
/// Renders the game side's mix blocks on a thread of its own and hands them to the output. The
/// game thread only fills the lock-free block queue and wakes the thread once a frame. Paced by the
/// output when its writes wait for the device, by the clock otherwise (or, unpaced, as fast as
/// blocks come: tests). Nothing allocates per block.
/// </summary>
internal sealed class AudioMixThread
{
    private readonly MixBlockQueue _queue;
    private readonly MixRenderer _renderer;
    private readonly IAudioOutput _output;
    private readonly bool _paced;
    private readonly float[] _buffer = new float[AudioFormat.BlockFrames * AudioFormat.Channels];
    private readonly AutoResetEvent _wake = new(false);
    private readonly ManualResetEventSlim _idle = new(true);
    private Thread? _thread;
    private volatile bool _stop;
    private volatile Exception? _fault;
    private long _blocks;

    public AudioMixThread(MixBlockQueue queue, MixRenderer renderer, IAudioOutput output, bool paced)
    {
        _queue = queue;
        _renderer = renderer;
        _output = output;
        _paced = paced;
    }

    /// <summary>Whether the thread is running.</summary>
    public bool IsRunning => _thread is { IsAlive: true };

    /// <summary>What stopped the thread, if something went wrong in it.</summary>
    public Exception? Fault => _fault;

    /// <summary>Blocks handed to the output so far.</summary>
    public long BlocksWritten => Interlocked.Read(ref _blocks);

    /// <summary>The managed id of the mixing thread (0 before it starts).</summary>
    public int ThreadId { get; private set; }

    public void Start()
    {
        if (_thread is not null) return;
        _stop = false;
        _thread = new Thread(Run) { IsBackground = true, Name = "Audio mix", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
        ThreadId = _thread.ManagedThreadId;
    }

    /// <summary>New blocks are queued.</summary>
    public void Wake() => _wake.Set();

    /// <summary>Waits until every queued block has been rendered (tests), or the time is up; false when it is.</summary>
    public bool WaitUntilIdle(int milliseconds)
    {
        var sw = Stopwatch.StartNew();
        while (_queue.Count > 0 || !_idle.IsSet)
        {
            if (_fault is not null || !IsRunning || sw.ElapsedMilliseconds > milliseconds) return _queue.Count == 0;
            _wake.Set();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Stops the thread and waits for it; blocks not yet rendered are left in the queue.</summary>
    public void Stop()
    {
        var t = _thread;
        if (t is null) return;
        _stop = true;
        _wake.Set();
        t.Join();
        _thread = null;
        _wake.Dispose();
        _idle.Dispose();
    }

    private void Run()
    {
        long due = Stopwatch.GetTimestamp();
        long blockTicks = (long)(AudioFormat.BlockSeconds * Stopwatch.Frequency);
        bool clockPaced = _paced && _output is not IBlockingAudioOutput;
        try
        {
            while (!_stop)
            {
                var block = _queue.Peek();
                if (block is null)
                {
                    _idle.Set();
                    _wake.WaitOne(20);
                    // Starved (the game stalled): start the clock again from now rather than race to catch up.
                    due = Math.Max(due, Stopwatch.GetTimestamp());
                    continue;
                }
                _idle.Reset();
                if (clockPaced)
                {
                    long wait;
                    while (!_stop && (wait = due - Stopwatch.GetTimestamp()) > 0)
                    {
                        int ms = (int)(wait * 1000 / Stopwatch.Frequency);
                        if (ms <= 0) break;
                        _wake.WaitOne(ms);
                    }
                    if (_stop) break;
                    due += blockTicks;
                }
                _renderer.Render(block, _buffer);
                _queue.Pop();
                _output.Write(_buffer);
                Interlocked.Increment(ref _blocks);
            }
        }
        catch (Exception e)
        {
            _fault = e;
        }
        finally
        {
            if (!_idle.IsSet) _idle.Set();
        }
    }
}
