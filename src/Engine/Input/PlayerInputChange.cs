namespace Lorestone.Engine.Input;

/// <summary>What changed about a player's input.</summary>
public enum PlayerInputChange
{
    /// <summary>The player switched to another control scheme (the devices were paired anew first).</summary>
    ControlSchemeChanged,
    /// <summary>A device was paired with the player.</summary>
    DevicePaired,
    /// <summary>A paired device was taken off (unplugged).</summary>
    DeviceLost,
}
