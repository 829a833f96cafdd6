using Lorestone.Engine.Core;
using Lorestone.Game.Core;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Tests.WholeGame;

/// <summary>
/// Stands in for a region that is not built yet: it stores the region's level as the region would and
/// goes straight on to the next scene behind the loading screen, so the rest of the game can be played.
/// </summary>
public sealed class SkippedRegion : Behaviour
{
    public int Level;
    public string Next = "";

    protected override void OnStart()
    {
        if (HWSettings.Instance is { } settings) settings.CurrentGameLevel = Level;
        if (LoadingScreen.Instance is { } screen) screen.Show("").OnComplete(() => Scenes.Load(Next));
        else Scenes.Load(Next);
    }
}
