/*
 * Waits for the scene's startup to report that it has finished, lets SecondsOfPlay pass, then has
 * that same startup close the scene and load SceneName. Without a startup in the scene it does
 * nothing.
 */
using Lorestone.Game.Startup;
using System.Collections;
using Lorestone.Engine.Core;

namespace Lorestone.Showcase;

/// <summary>Closes the scene towards a named scene a while after the player got control.</summary>
public sealed class SceneFlowDemoCloser : Behaviour
{
    public string SceneName = "";
    /// <summary>The chapter line the closing shows.</summary>
    public string ChapterLine = "";
    public float SecondsOfPlay = 3f;

    private BaseSceneStartup? _startup;
    private Action? _onStarted;

    protected override void OnStart()
    {
        _startup = Objects.FindFirst<BaseSceneStartup>();
        if (_startup is null) return;
        _startup.NextChapterString = ChapterLine;
        // Kept in a field because RemoveListener needs the delegate that was added; a new lambda
        // would not match it.
        _onStarted = () => StartRoutine(CloseLater());
        _startup.StartupFinished.AddListener(_onStarted);
    }

    protected override void OnDestroy()
    {
        if (_startup != null && _onStarted is not null) _startup.StartupFinished.RemoveListener(_onStarted);
    }

    private IEnumerator CloseLater()
    {
        yield return Wait.Seconds(SecondsOfPlay);
        _startup?.FinishSceneAndLoad(SceneName);
    }
}
