namespace Lorestone.Engine.Runtime;

/// <summary>Gives a host loop each frame's time instead of the clock (a replay plays the recorded frame times).</summary>
public interface IFrameClock
{
    /// <summary>The next frame's seconds given the measured ones; false when there are no more frames. <paramref name="last"/> is true on the final one.</summary>
    bool TryNext(float measuredSeconds, out float seconds, out bool last);
}
