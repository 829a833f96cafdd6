using Lorestone.Game.Companion;

namespace Lorestone.Game.Puzzles;

/// <summary>A companion slot on the symbol wall, naming the symbol wanted while the companion sits here.</summary>
public sealed class CompFlyWallSymbol : CompanionSlot
{
    public int SymbolIndex;
}
