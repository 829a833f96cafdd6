namespace Lorestone.Bench.Scenes;

/// <summary>A captured call; <see cref="Shape"/> is one the window's debug view drew after the frame with raylib's shape calls.</summary>
public enum CapturedCommandKind { BeginTarget, Clear, EndTarget, State, Draw, Resolve, Shape }
