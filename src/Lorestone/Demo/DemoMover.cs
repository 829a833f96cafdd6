using Lorestone.Engine.Core;

namespace Lorestone.Demo;

/// <summary>Moves by the direction the desktop module reads from the keyboard.</summary>
public sealed class DemoMover : Behaviour
{
    public float Speed = 4f;

    /// <summary>The wanted direction this frame (x right, y up).</summary>
    public Vector2 InputVector { get; set; }

    protected override void OnUpdate()
    {
        var d = InputVector.LengthSquared() > 1f ? Vector2.Normalize(InputVector) : InputVector;
        var p = Transform.Position;
        Transform.Position = new Vector3(
            Math.Clamp(p.X + d.X * Speed * GameTime.DeltaTime, -9f, 9f),
            Math.Clamp(p.Y + d.Y * Speed * GameTime.DeltaTime, -4.5f, 4.5f),
            p.Z);
    }
}
