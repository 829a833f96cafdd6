using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;

namespace Lorestone.Game.World;

/// <summary>Raises its event when a solid contact begins, optionally only with objects of a tag.</summary>
public sealed class CollisionObject : Behaviour, ICollisionReceiver
{
    public EditorEvent CollisionEnter = new();
    [EditorField] private bool _useTag = false;
    [EditorField] private string _tag = "";

    void ICollisionReceiver.OnCollisionEnter(in CollisionContact contact)
    {
        if (_useTag && !contact.Other.CompareTag(_tag)) return;
        CollisionEnter.Invoke();
    }
}
