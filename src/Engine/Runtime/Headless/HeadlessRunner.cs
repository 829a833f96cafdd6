using Lorestone.Engine.Core;

namespace Lorestone.Engine.Runtime.Headless;

/// <summary>Steps a runtime with a fixed frame time, as tests and bots do.</summary>
public sealed class HeadlessRunner : IDisposable
{
    public HeadlessRunner(RuntimeOptions? options = null, float frameSeconds = 1f / 60f)
    {
        Platform = new HeadlessPlatform();
        Runtime = new EngineRuntime(Platform, options ?? new RuntimeOptions { LogToConsole = false });
        FrameSeconds = frameSeconds;
    }

    public HeadlessPlatform Platform { get; }
    public EngineRuntime Runtime { get; }
    public EngineContext Context => Runtime.Context;

    /// <summary>Real seconds each frame advances by.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>Runs one frame.</summary>
    public void Step() => Runtime.RunFrame(FrameSeconds);

    /// <summary>Runs a number of frames.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Runtime.RunFrame(FrameSeconds);
    }

    /// <summary>Runs frames until the given real seconds have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        Step(frames);
    }

    /// <summary>Runs frames until a condition holds, at most a number of frames; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose() => Runtime.Dispose();
}
