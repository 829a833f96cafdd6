using System.Numerics;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Cameras;

/// <summary>Pins chosen axes of the object's position to a target every frame; the other axes move freely.</summary>
public sealed class KeepAtFixedPosition : Behaviour
{
    public bool X;
    public bool Y;
    public bool Z;
    public Space CoordSpace = Space.World;
    public Vector3 TargetPosition;

    private Vector3 _tempPos;

    protected override void OnUpdate()
    {
        _tempPos = CoordSpace == Space.World ? Transform.Position : Transform.LocalPosition;
        if (X) _tempPos.X = TargetPosition.X;
        if (Y) _tempPos.Y = TargetPosition.Y;
        if (Z) _tempPos.Z = TargetPosition.Z;
        if (CoordSpace == Space.World) Transform.Position = _tempPos;
        else Transform.LocalPosition = _tempPos;
    }

    /// <summary>Takes the current position (in <see cref="CoordSpace"/>) as the target.</summary>
    public void SetPositionFromCurrentPosition() =>
        TargetPosition = CoordSpace == Space.World ? Transform.Position : Transform.LocalPosition;
}
