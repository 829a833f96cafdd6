using Lorestone.Engine.Core;

namespace Lorestone.Engine.Skeleton;

/// <summary>
/// A bone of a posed skeleton: its local pose (set by animations) and its world transform in the
/// skeleton's space, a 2×2 matrix and a position.
/// </summary>
public sealed class Bone
{
    internal Bone(BoneData data, SkeletonPose pose, Bone? parent)
    {
        Data = data;
        Pose = pose;
        Parent = parent;
        SetToSetupPose();
    }

    /// <summary>The bone's setup.</summary>
    public BoneData Data { get; }
    /// <summary>The skeleton the bone belongs to.</summary>
    public SkeletonPose Pose { get; }
    /// <summary>The parent bone, or null at the root.</summary>
    public Bone? Parent { get; }
    /// <summary>The bone's name.</summary>
    public string Name => Data.Name;

    /// <summary>Local position relative to the parent.</summary>
    public float X { get; set; }
    /// <summary>Local position relative to the parent.</summary>
    public float Y { get; set; }
    /// <summary>Local rotation relative to the parent, degrees.</summary>
    public float Rotation { get; set; }
    /// <summary>Local scale along x.</summary>
    public float ScaleX { get; set; }
    /// <summary>Local scale along y.</summary>
    public float ScaleY { get; set; }

    /// <summary>World matrix, row 1 column 1.</summary>
    public float A { get; private set; }
    /// <summary>World matrix, row 1 column 2.</summary>
    public float B { get; private set; }
    /// <summary>World matrix, row 2 column 1.</summary>
    public float C { get; private set; }
    /// <summary>World matrix, row 2 column 2.</summary>
    public float D { get; private set; }
    /// <summary>Position in the skeleton's space.</summary>
    public float WorldX { get; private set; }
    /// <summary>Position in the skeleton's space.</summary>
    public float WorldY { get; private set; }

    /// <summary>Position in the skeleton's space.</summary>
    public Vector2 WorldPosition => new(WorldX, WorldY);
    /// <summary>Direction of the bone's x axis in the skeleton's space, degrees.</summary>
    public float WorldRotation => MathF.Atan2(C, A) * MathUtil.Rad2Deg;
    /// <summary>Length of the bone's x axis in the skeleton's space.</summary>
    public float WorldScaleX => MathF.Sqrt(A * A + C * C);
    /// <summary>Length of the bone's y axis in the skeleton's space.</summary>
    public float WorldScaleY => MathF.Sqrt(B * B + D * D);

    /// <summary>Resets the local pose to the setup pose.</summary>
    public void SetToSetupPose()
    {
        X = Data.X; Y = Data.Y; Rotation = Data.Rotation; ScaleX = Data.ScaleX; ScaleY = Data.ScaleY;
    }

    /// <summary>Computes the world transform from the parent's (which must be current).</summary>
    public void UpdateWorldTransform()
    {
        float rad = Rotation * MathUtil.Deg2Rad;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        var p = Parent;
        if (p is null)
        {
            float sx = Pose.ScaleX, sy = Pose.ScaleY;
            A = la * sx; B = lb * sx; C = lc * sy; D = ld * sy;
            WorldX = X * sx + Pose.X;
            WorldY = Y * sy + Pose.Y;
            return;
        }
        WorldX = p.A * X + p.B * Y + p.WorldX;
        WorldY = p.C * X + p.D * Y + p.WorldY;
        A = p.A * la + p.B * lc;
        B = p.A * lb + p.B * ld;
        C = p.C * la + p.D * lc;
        D = p.C * lb + p.D * ld;
    }

    /// <summary>Maps a point from the bone's space to the skeleton's space.</summary>
    public Vector2 LocalToWorld(Vector2 local) =>
        new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    /// <summary>Maps a point from the skeleton's space into the bone's parent's space (where X and Y live).</summary>
    public Vector2 WorldToParent(Vector2 world)
    {
        if (Parent is null)
        {
            float sx = Pose.ScaleX == 0 ? 1 : Pose.ScaleX, sy = Pose.ScaleY == 0 ? 1 : Pose.ScaleY;
            return new Vector2((world.X - Pose.X) / sx, (world.Y - Pose.Y) / sy);
        }
        var p = Parent;
        float det = p.A * p.D - p.B * p.C;
        if (det == 0f) return new Vector2(X, Y);
        float dx = world.X - p.WorldX, dy = world.Y - p.WorldY;
        return new Vector2((p.D * dx - p.B * dy) / det, (p.A * dy - p.C * dx) / det);
    }

    /// <summary>The local rotation that points the bone's x axis along a direction in the skeleton's space.</summary>
    public float RotationForWorldDirection(float worldDegrees)
    {
        float rad = worldDegrees * MathUtil.Deg2Rad;
        float wx = MathF.Cos(rad), wy = MathF.Sin(rad);
        float pa, pb, pc, pd;
        if (Parent is null) { pa = Pose.ScaleX; pb = 0; pc = 0; pd = Pose.ScaleY; }
        else { pa = Parent.A; pb = Parent.B; pc = Parent.C; pd = Parent.D; }
        float det = pa * pd - pb * pc;
        if (det == 0f) return Rotation;
        float lx = (pd * wx - pb * wy) / det, ly = (pa * wy - pc * wx) / det;
        return MathF.Atan2(ly, lx) * MathUtil.Rad2Deg;
    }

    /// <summary>Whether this bone is <paramref name="other"/> or below it.</summary>
    public bool IsDescendantOf(Bone other)
    {
        for (var b = this; b is not null; b = b.Parent) if (b == other) return true;
        return false;
    }

    public override string ToString() => Data.Name;
}
