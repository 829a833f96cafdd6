namespace Lorestone.Game.Puzzles;

/// <summary>One stage of the chime puzzle: chime indices in the wanted order.</summary>
public sealed class ChimeSolution
{
    public List<int> Solution = new();
}
