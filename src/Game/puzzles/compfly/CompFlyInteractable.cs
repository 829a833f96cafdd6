using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;

namespace Lorestone.Game.Puzzles;

/// <summary>Switches its object's 2D collider from scene events.</summary>
public sealed class CompFlyInteractable : Behaviour
{
    public void ToggleCollider(bool on)
    {
        var col = GetComponent<Collider>();
        if (col != null) col.Enabled = on;
    }
}
