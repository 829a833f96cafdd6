using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Engine.Tweening;

namespace Lorestone.Engine.Tests.Tweening;

/// <summary>A headless runtime with the tween system, frames of an exact binary length, and a record of events.</summary>
public sealed class TweenRig : IDisposable
{
    public TweenRig(float frameSeconds = 0.125f)
    {
        Runner = new HeadlessRunner(new RuntimeOptions { LogToConsole = false, MaximumDeltaTime = 100f, RandomSeed = 7 }, frameSeconds);
        System = Runner.Runtime.AddSystem(new TweenSystem());
    }

    public HeadlessRunner Runner { get; }
    public TweenSystem System { get; }
    public List<string> Events { get; } = new();
    public float Value;
    public float Other;

    /// <summary>A linear tween of <see cref="Value"/>.</summary>
    public Tween ValueTo(float end, float duration) => Tweens.To(() => Value, v => Value = v, end, duration).SetEase(Ease.Linear);

    /// <summary>A linear tween of <see cref="Other"/>.</summary>
    public Tween OtherTo(float end, float duration) => Tweens.To(() => Other, v => Other = v, end, duration).SetEase(Ease.Linear);

    public Action Note(string what) => () => Events.Add(what);

    public void Step(int frames = 1) => Runner.Step(frames);

    /// <summary>Runs one frame of a given length.</summary>
    public void StepBy(float seconds)
    {
        float keep = Runner.FrameSeconds;
        Runner.FrameSeconds = seconds;
        Runner.Step();
        Runner.FrameSeconds = keep;
    }

    public IEnumerable<LogEntry> Lines(LogLevel level) => Runner.Context.Log.Entries.Where(e => e.Level == level);

    public void Dispose() => Runner.Dispose();
}
