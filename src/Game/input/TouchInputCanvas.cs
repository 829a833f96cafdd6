using Lorestone.Engine.Core;
using Lorestone.Engine.UI;

namespace Lorestone.Game.Input;

/// <summary>The on-screen touch controls' canvas: drawn over everything, with a set of extras shown and hidden together.</summary>
public sealed class TouchInputCanvas : Behaviour
{
    /// <summary>Shown by <see cref="Activate"/>, hidden by <see cref="Dectivate"/> (and at creation).</summary>
    public SceneObject?[] StuffToActivate = Array.Empty<SceneObject?>();

    /// <summary>The touch controls' draw order above every other canvas but the loading screen.</summary>
    public const int SortOrder = 100;

    [NotSaved] private Action<Scene>? _onSceneLoaded;

    protected override void OnCreate()
    {
        Place();
        Dectivate();
        if (EngineContext.Current?.Scenes is { } scenes)
        {
            _onSceneLoaded = _ => Place();
            scenes.SceneLoaded += _onSceneLoaded;
        }
    }

    protected override void OnDestroy()
    {
        if (_onSceneLoaded is not null && EngineContext.Current?.Scenes is { } scenes) scenes.SceneLoaded -= _onSceneLoaded;
    }

    private void Place()
    {
        if (GetComponent<Canvas>() is { } canvas)
        {
            canvas.Mode = CanvasMode.ScreenOverlay;
            canvas.SortOrder = SortOrder;
        }
    }

    /// <summary>Shows the extras.</summary>
    public void Activate()
    {
        foreach (var o in StuffToActivate) o?.SetActive(true);
    }

    /// <summary>Hides the extras.</summary>
    public void Dectivate()
    {
        foreach (var o in StuffToActivate) o?.SetActive(false);
    }
}
