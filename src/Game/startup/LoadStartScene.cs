using Lorestone.Engine.Core;

namespace Lorestone.Game.Startup;

/// <summary>Returns to the title at once (the end screen's button): global sounds stop, build index 0 loads.</summary>
public sealed class LoadStartScene : Behaviour
{
    public void OnClick()
    {
        GameService.Instance?.GlobalSounds?.StopAllSounds();
        Scenes.Load(0);
    }
}
