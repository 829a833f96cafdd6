namespace Lorestone.Game.Core;

/// <summary>Keeps only the scene objects that belong to the chosen character.</summary>
public interface IPlayerWorld
{
    /// <summary>Switches the world objects to the character in the settings.</summary>
    void Toggle();
}
