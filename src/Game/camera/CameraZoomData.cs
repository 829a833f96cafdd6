using System.Numerics;
using Lorestone.Engine.Content;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.Cameras;

/// <summary>A zoom preset: the camera offset to reach, how long the move takes and its easing.</summary>
public sealed class CameraZoomData : DataAsset
{
    /// <summary>The camera offset to reach (z towards the target zooms in).</summary>
    public Vector3 Offset;

    /// <summary>Seconds the move takes.</summary>
    public float TransitionDuration;

    public Ease Ease = Ease.InOutSine;
}
