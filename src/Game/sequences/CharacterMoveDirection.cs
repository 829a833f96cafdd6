namespace Lorestone.Game.Sequences;

/// <summary>Which way a scripted move sends the character.</summary>
public enum CharacterMoveDirection
{
    Left = 0,
    Stop = 1,
    Right = 2,
}
