using Lorestone.Engine.Rendering;

namespace Lorestone.Game.Puzzles;

/// <summary>One symbol of the companion-flight puzzle: its identifier (−1 the neutral one) and its pictures.</summary>
public sealed class SymbolData
{
    public int SymbolID;
    /// <summary>The picture on the central display.</summary>
    public Sprite? MainSprite;
    /// <summary>The picture on the wall.</summary>
    public Sprite? WallSprite;
}
