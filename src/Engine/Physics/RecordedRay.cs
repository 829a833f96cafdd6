namespace Lorestone.Engine.Physics;

/// <summary>A ray as the debug view draws it: from, to (the hit point when it hit), and whether it hit.</summary>
public readonly record struct RecordedRay(Vector2 From, Vector2 To, bool Hit);
