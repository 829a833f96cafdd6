namespace Lorestone.Bench.Scenes;

/// <summary>
/// How long a scene is measured: frames left to settle (and, with <paramref name="AfterOpening"/>,
/// until its opening is over), frames measured, reloads after them.
/// </summary>
public sealed record SceneRunPlan(int Warmup, int Frames, int Reloads, int SettleFrames, bool AfterOpening = true);
