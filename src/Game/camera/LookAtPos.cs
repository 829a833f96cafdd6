using Lorestone.Engine.Core;

namespace Lorestone.Game.Cameras;

/// <summary>Turns the object about z every frame so that its up direction points at a target.</summary>
public sealed class LookAtPos : Behaviour
{
    public Transform? targetPos;

    protected override void OnUpdate()
    {
        if (targetPos == null) return;
        var v = Transform.Position - targetPos.Position;
        Transform.Rotation = MathF.Atan2(v.Y, v.X) * (180f / MathF.PI) + 90f;
    }
}
