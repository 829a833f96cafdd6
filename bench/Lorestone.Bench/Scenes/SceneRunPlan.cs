namespace Lorestone.Bench.Scenes;

/// <summary>How long a scene is measured: frames left to settle, frames measured, reloads after them.</summary>
public sealed record SceneRunPlan(int Warmup, int Frames, int Reloads, int SettleFrames);
