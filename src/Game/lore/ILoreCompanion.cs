using Lorestone.Engine.Core;

namespace Lorestone.Game.Lore;

/// <summary>
/// The companion as a lorestone sees it: it rests in the stone's slot while the stone is open and
/// is let go when it closes. The companion controller implements it.
/// </summary>
public interface ILoreCompanion
{
    /// <summary>True while the companion is locked into a slot.</summary>
    bool IsLocked { get; }

    /// <summary>Its next flight draws no distortion trail.</summary>
    void NoDistortionTrailUntilNextSlot();

    /// <summary>Unlocks it from its current slot, as the character's secondary action would.</summary>
    void InteractWithCurrentSlot();

    /// <summary>Puts it into a slot at once.</summary>
    void MoveToImmediately(Transform slot);

    /// <summary>Releases it from a slot (it flies home).</summary>
    void OnTargetTriggerExitSlot(Transform slot);
}
