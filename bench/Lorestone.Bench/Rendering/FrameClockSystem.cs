using Lorestone.Engine.Core;

namespace Lorestone.Bench.Rendering;

/// <summary>Reads the clock as the frame starts (input is the first phase) and after the render system has drawn (it runs last).</summary>
public sealed class FrameClockSystem(FrameClock clock, Action? onDone = null) : EngineSystem
{
    public override int Order => int.MaxValue;

    protected override void PollInput() => clock.FrameBegins();

    protected override void Draw()
    {
        clock.DrawEnds();
        if (clock.Done) onDone?.Invoke();
    }
}
