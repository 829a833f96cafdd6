namespace Lorestone.Game.Core;

/// <summary>What the world asks of the pause menu: hold it back during interactions, and offer help for the area.</summary>
public interface IPauseMenu
{
    /// <summary>Keeps the pause menu from opening while set.</summary>
    void BlockPauseMenu(bool block);

    /// <summary>Raised with true when the menu has opened and false when it has closed; a menu that never opens raises nothing.</summary>
    event Action<bool>? ThingsToDoOnPause { add { } remove { } }
}
