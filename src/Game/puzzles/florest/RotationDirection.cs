namespace Lorestone.Game.Puzzles;

/// <summary>Which way a wheel steps through its states: right up, left down.</summary>
public enum RotationDirection
{
    Right = 0,
    Left = 1,
}
