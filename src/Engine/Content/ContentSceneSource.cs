using Lorestone.Engine.Core;

namespace Lorestone.Engine.Content;

/// <summary>Scenes from the content folder's scene files, for the scene manager.</summary>
public sealed class ContentSceneSource : ISceneSource
{
    public ContentSceneSource(ContentLoader content) => Content = content;

    /// <summary>The loader the scenes come from.</summary>
    public ContentLoader Content { get; }

    public bool Contains(string sceneName) => Content.HasScene(sceneName);

    /// <summary>Builds the scene; throws <see cref="ContentException"/> listing every error, and nothing goes live.</summary>
    public void Build(string sceneName, Scene scene) => Content.BuildScene(sceneName, scene);
}
