namespace Lorestone.Engine.Cameras;

/// <summary>What a virtual camera wants the real camera to be: a position and a field of view.</summary>
public readonly record struct CameraState(Vector3 Position, float FieldOfView)
{
    /// <summary>Interpolates position and field of view.</summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float t) =>
        new(Vector3.Lerp(a.Position, b.Position, t), a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}
