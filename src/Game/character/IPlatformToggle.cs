namespace Lorestone.Game.Character;

/// <summary>A floor that can stop carrying the character, so it can climb down through it onto a ladder.</summary>
public interface IPlatformToggle
{
    /// <summary>Switches the platform's collider on or off by hand.</summary>
    void ToggleManual(bool on);
}
