using Lorestone.Engine.Core;

namespace Lorestone.Game.Startup;

/// <summary>Fades the loading screen out in scenes whose start-up does not.</summary>
public sealed class HideLoadingScreenOnStart : Behaviour
{
    protected override void OnStart()
    {
        if (LoadingScreen.Instance is { } screen) screen.Hide();
        else Log.Warning("There is no loading screen to hide", this);
    }
}
