using System.Collections;
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.Startup;

/// <summary>Loads a scene by name, through the scene's closing or directly (for buttons and events).</summary>
public sealed class LoadSceneWithName : Behaviour
{
    /// <summary>The game's scene banks, all unloaded before a closing by name.</summary>
    public static readonly IReadOnlyList<string> SceneBanks = ["menu", "intro", "culture", "cave", "realm", "florest", "ritual", "outro"];

    /// <summary>The scene to load.</summary>
    public new string Name = "";

    /// <summary>The scene's start-up, found when needed.</summary>
    [NotSaved] public BaseSceneStartup? sceneStartup;

    private readonly List<string> _unloadBanks = new();

    protected override void OnCreate() => _unloadBanks.AddRange(SceneBanks);

    /// <summary>Stops the scene's sounds by unloading every scene bank, then closes the scene towards <see cref="Name"/>.</summary>
    public void FinishScene()
    {
        sceneStartup = Objects.FindFirst<BaseSceneStartup>();
        foreach (var bank in _unloadBanks) Audio.UnloadBank(bank);
        if (sceneStartup is not null)
        {
            sceneStartup.FinishSceneAndLoad(Name);
            return;
        }
        Log.Warning("There is no scene start-up to close the scene; loading " + Name + " directly", this);
        LoadScene();
    }

    /// <summary>Kills every tween and loads <see cref="Name"/> after half a second, without a closing.</summary>
    public void LoadScene()
    {
        Tweens.KillAll();
        StartRoutine(DelayedLoad());
    }

    private IEnumerator DelayedLoad()
    {
        yield return Wait.Seconds(0.5f);
        Scenes.Load(Name);
    }
}
