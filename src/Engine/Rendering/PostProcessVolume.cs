using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>Puts a post-processing profile on the picture while enabled; the highest priority wins.</summary>
public sealed class PostProcessVolume : Component
{
    public PostProcessProfile? Profile;

    /// <summary>Among several enabled volumes, the highest priority is used.</summary>
    public float Priority;

    protected override void OnEnable() => EngineContext.Current?.GetSystem<RenderSystem>()?.Register(this);
    protected override void OnDisable() => EngineContext.Current?.GetSystem<RenderSystem>()?.Unregister(this);
}
