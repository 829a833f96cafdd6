namespace Lorestone.Game.Puzzles;

/// <summary>What a pillar's step past either end of its states does.</summary>
public enum IncrementType
{
    PingPong = 0,
    Reset = 1,
}
