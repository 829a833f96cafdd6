namespace Lorestone.Game.World;

/// <summary>The companion, as a recall area sees it: whether it is locked into a slot, and the slot's own toggle.</summary>
public interface ILockedCompanion
{
    /// <summary>True while the companion is locked into a slot.</summary>
    bool IsLocked { get; }

    /// <summary>Toggles the lock of the companion's current slot, as the character's secondary action does.</summary>
    void InteractWithCurrentSlot();
}
