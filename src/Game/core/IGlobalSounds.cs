namespace Lorestone.Game.Core;

/// <summary>The interface sounds that play across scenes; stopped when the game returns to the title.</summary>
public interface IGlobalSounds
{
    void StopAllSounds();
}
