namespace Lorestone.Game.Core;

/// <summary>
/// What the scene flow asks of the sound manager on the persistent sound object: its presence (the
/// system loader creates the object when it is missing) and the master level for fades.
/// </summary>
public interface ISoundManager
{
    /// <summary>Sets the master bus to the player's master volume times the modifier (the volume itself stays).</summary>
    void RegulateMasterVolume(float modifier);

    /// <summary>Stops every event under the master bus, letting them fade out.</summary>
    void StopAllSounds();
}
