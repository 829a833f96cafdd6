using Lorestone.Engine.Core;

namespace Lorestone.Game.Puzzles;

/// <summary>One stage of the similarity puzzle: the wanted state of every piece, and the event its match raises.</summary>
public sealed class SolutionStates
{
    /// <summary>One entry per piece, in the handler's piece order.</summary>
    public List<bool> FeedbackStates;
    public EditorEvent solvedEvent = new();

    public SolutionStates() => FeedbackStates = new List<bool>();
}
