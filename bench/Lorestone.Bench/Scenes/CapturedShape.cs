namespace Lorestone.Bench.Scenes;

/// <summary>One shape of the debug view, as it asked raylib to draw it (points in window pixels).</summary>
public sealed record CapturedShape(DebugShapeKind Kind, Vector2 A, Vector2 B, Vector2 C, float Size, Raylib_cs.Color Color, string? Text = null);
