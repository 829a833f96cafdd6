using System.Numerics;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Companion;

/// <summary>
/// A place in the world the companion flies to when the character's companion target area touches
/// it. Kinds of slot override <see cref="OnInteractFromCharacter"/> to react to the secondary action.
/// </summary>
public class CompanionSlot : Behaviour
{
    /// <summary>The companion's arms reach for <see cref="SlotAnchors"/> here.</summary>
    public bool UseAnchorsForAnimation;
    public List<Transform> SlotAnchors = new();
    /// <summary>Play <see cref="CustomAnimation"/> instead of the plain idle while seated here.</summary>
    public bool UseCustomAnimation;
    public string CustomAnimation = "";
    /// <summary>Raised when the companion arrives here.</summary>
    public EditorEvent OnCompanionEnterSlot = new();
    /// <summary>Raised when the companion starts to fly away from here (never for the home).</summary>
    public EditorEvent OnCompanionExitSlot = new();

    /// <summary>The player's secondary action while the companion sits here.</summary>
    public virtual void OnInteractFromCharacter() { }

    /// <summary>The slot's world position.</summary>
    public Vector3 GetPosition() => Transform.Position;

    /// <summary>True when the slot is alive and where a companion can fly (a finite position).</summary>
    public static bool IsUsable(CompanionSlot? slot)
    {
        if (slot == null) return false;
        var p = slot.Transform.Position;
        return float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);
    }
}
