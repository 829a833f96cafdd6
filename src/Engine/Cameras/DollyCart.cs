using Lorestone.Engine.Core;

namespace Lorestone.Engine.Cameras;

/// <summary>Rides a camera path: its object stands at <see cref="Position"/> (distance along the path) while enabled.</summary>
public sealed class DollyCart : Behaviour
{
    public CameraPath? Path;

    /// <summary>Distance along the path in world units.</summary>
    public float Position;

    /// <summary>Units a second the cart moves by itself (0 for a cart placed by code).</summary>
    public float Speed;

    protected override void OnEnable() => EngineContext.Current?.GetSystem<CameraSystem>()?.Register(this);

    protected override void OnDisable() => EngineContext.Current?.GetSystem<CameraSystem>()?.Unregister(this);

    internal void Move(float deltaTime)
    {
        if (Path is null || Path.SceneObject.IsDestroyed) return;
        Position += Speed * deltaTime;
        Transform.Position = Path.EvaluatePositionAtDistance(Position);
    }
}
