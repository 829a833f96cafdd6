namespace Lorestone.Game.Sound;

/// <summary>The generic feedback sounds.</summary>
public enum GlobalSound
{
    Interactable = 0,
    Correct = 1,
    Fail = 2,
}
