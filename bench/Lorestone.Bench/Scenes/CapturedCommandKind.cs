namespace Lorestone.Bench.Scenes;

public enum CapturedCommandKind { BeginTarget, Clear, EndTarget, State, Draw, Resolve }
