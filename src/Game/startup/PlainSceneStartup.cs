using System.Collections;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Startup;

/// <summary>
/// The start-up of a scene without a scripted opening (test grounds, plain rooms): its opening is a
/// short hold on the loading screen, which then fades out before control goes to the player.
/// </summary>
public sealed class PlainSceneStartup : BaseSceneStartup
{
    /// <summary>Seconds the loading screen stays opaque before it fades.</summary>
    public float HoldSeconds = 0.3f;

    protected override IEnumerator StartupRoutine()
    {
        if (HoldSeconds > 0f) yield return Wait.Seconds(HoldSeconds);
        if (LoadingScreen.Instance is { } screen) yield return screen.Hide().WaitForCompletion();
        else yield return null;
        FinishStartup();
    }
}
