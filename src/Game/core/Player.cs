namespace Lorestone.Game.Core;

/// <summary>The two playable characters.</summary>
public enum Player { Oska = 0, Ilvo = 1 }
