using Lorestone.Engine.Core;

namespace Lorestone.Engine.Physics;

/// <summary>One tracked contact between two colliders (A has the lower instance id), as the contact tracker keeps it.</summary>
internal struct ContactPair
{
    public Collider A, B;
    public SceneObject? BodyObjectA, BodyObjectB;   // the body objects at the time of contact, for receivers after detaching
    public bool Trigger;
    public bool Began;
    public int LastTouchStep;
    public Vector2 Point, NormalToA, VelocityOfA;
}
