namespace Lorestone.Game.Sequences;

/// <summary>What an animation action asks of an animator.</summary>
public enum TypeOfAnimation
{
    /// <summary>Play a state by name.</summary>
    StartAnimation = 0,
    SetTrigger = 1,
    SetBool = 2,
}
