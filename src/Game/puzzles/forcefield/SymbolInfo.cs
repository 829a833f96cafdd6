using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Game.Puzzles;

/// <summary>One symbol of a force-field run: whether it must reach the target, its picture, where and when it appears, and its flight.</summary>
public sealed class SymbolInfo
{
    /// <summary>True: the symbol must reach the target; false: the wall must shatter it.</summary>
    public bool Correct;
    /// <summary>The symbol's picture; its name also names the spawned object.</summary>
    public Sprite? Symbol;
    /// <summary>Index into the puzzle's spawn points.</summary>
    public int SpawnPoint;
    /// <summary>Seconds from the symbol's creation until it starts to fade in.</summary>
    public float AppearAt;
    /// <summary>Seconds the symbol hovers at its spawn point after fading in.</summary>
    public float StayAfterFadeIn;
    /// <summary>Seconds of the flight from the spawn point to the target.</summary>
    public float DurationToCenter = 2f;
    /// <summary>The flight's easing (value over normalised time); empty for an even sine ease.</summary>
    public FloatCurve MovementEase = new();

    /// <summary>A shallow copy.</summary>
    public SymbolInfo Copy() => (SymbolInfo)MemberwiseClone();
}
