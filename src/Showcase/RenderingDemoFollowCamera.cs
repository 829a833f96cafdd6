using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Showcase;

/// <summary>Keeps a camera on another camera's place and lens (the distortion camera shadows the main one).</summary>
public sealed class RenderingDemoFollowCamera : Behaviour
{
    public Camera? Source;

    protected override void OnLateUpdate()
    {
        if (Source is null) return;
        Transform.Position = Source.Transform.Position;
        Transform.Rotation = Source.Transform.Rotation;
        var own = GetComponent<Camera>();
        if (own is not null) own.FieldOfView = Source.FieldOfView;
    }
}
