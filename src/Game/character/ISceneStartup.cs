namespace Lorestone.Game.Character;

/// <summary>What the character asks of a scene's start-up: to be told when control is handed over.</summary>
public interface ISceneStartup
{
    /// <summary>Raised when the scene's opening has finished and the player has control.</summary>
    event Action? StartupFinished;
}
