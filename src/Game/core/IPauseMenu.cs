namespace Lorestone.Game.Core;

/// <summary>What the world asks of the pause menu: hold it back during interactions, and offer help for the area.</summary>
public interface IPauseMenu
{
    /// <summary>Keeps the pause menu from opening while set.</summary>
    void BlockPauseMenu(bool block);
}
