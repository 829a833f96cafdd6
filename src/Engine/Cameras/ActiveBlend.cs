namespace Lorestone.Engine.Cameras;

/// <summary>
/// A blend in progress: from a camera (or a frozen shot) to a camera. The brain keeps one and starts
/// it again at each change of shot, so a cut in play makes nothing new.
/// </summary>
public sealed class ActiveBlend
{
    internal ActiveBlend() { }

    internal void Begin(VirtualCamera? from, CameraState frozenFrom, VirtualCamera to, CameraBlend blend)
    {
        From = from;
        FrozenFrom = frozenFrom;
        To = to;
        Blend = blend;
        Elapsed = 0f;
    }

    /// <summary>The camera blended from; null when the blend started from another blend's picture.</summary>
    public VirtualCamera? From { get; private set; }

    /// <summary>The camera blended to.</summary>
    public VirtualCamera To { get; private set; } = null!;

    public CameraBlend Blend { get; private set; }

    /// <summary>Seconds since the blend began.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>The new camera's weight now (0..1, eased).</summary>
    public float Weight => Blend.Evaluate(Blend.Time > 0 ? Elapsed / Blend.Time : 1f);

    /// <summary>True once the blend has run its time.</summary>
    public bool IsComplete => Elapsed >= Blend.Time;

    internal CameraState FrozenFrom { get; private set; }

    internal CameraState Evaluate()
    {
        var from = From is not null && From.IsLive ? From.State : FrozenFrom;
        return CameraState.Lerp(from, To.State, Weight);
    }
}
