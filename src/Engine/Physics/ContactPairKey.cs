namespace Lorestone.Engine.Physics;

/// <summary>The key of a collider pair: the two instance ids, lower first.</summary>
internal readonly record struct ContactPairKey(int A, int B)
{
    public static ContactPairKey Of(Collider x, Collider y) =>
        x.InstanceId < y.InstanceId ? new(x.InstanceId, y.InstanceId) : new(y.InstanceId, x.InstanceId);
}
