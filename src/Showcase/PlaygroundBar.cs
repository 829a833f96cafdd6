using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Showcase;

/// <summary>A progress bar in the playground, filled by a hold interaction.</summary>
public sealed class PlaygroundBar : Behaviour
{
    /// <summary>The fill, scaled along x from its left end.</summary>
    public Transform? Fill;
    /// <summary>Full width of the bar in world units.</summary>
    public float Width = 1f;
    /// <summary>Colour of the fill once complete.</summary>
    public Color CompleteColor = Color.FromHex("#FFE6A8");

    /// <summary>The shown progress, 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>True once the hold completed.</summary>
    public bool IsComplete { get; private set; }

    protected override void OnStart() => SetProgress(0f);

    /// <summary>Shows a progress from 0 to 1.</summary>
    public void SetProgress(float value)
    {
        Progress = Math.Clamp(value, 0f, 1f);
        if (Fill is null) return;
        float w = MathF.Max(Progress * Width, 0.0001f);
        Fill.LocalScale = new Vector3(w, Fill.LocalScale.Y, 1f);
        Fill.LocalPosition = new Vector3(-Width * 0.5f + w * 0.5f, Fill.LocalPosition.Y, Fill.LocalPosition.Z);
    }

    /// <summary>Fills the bar and lights it.</summary>
    public void Complete()
    {
        IsComplete = true;
        SetProgress(1f);
        if (Fill?.SceneObject.GetComponent<VectorShapeRenderer>() is { } shape) shape.FillTop = shape.FillBottom = CompleteColor;
    }
}
