namespace Lorestone.Game.World;

/// <summary>The four looks of a puzzle switch.</summary>
public enum InteractableState
{
    None = 0,
    Active = 1,
    Inactive = 2,
    Solved = 3,
}
