using Lorestone.Engine.Core;
using Lorestone.Engine.Input;

namespace Lorestone.Game.Debug;

/// <summary>Saves a screenshot when T is pressed (development builds), numbered from 1 in the working folder.</summary>
public sealed class ScreenshotLevel : Behaviour
{
    public const string Prefix = "SomeLevel";

    public int i;

    protected override void OnUpdate()
    {
        if (InputSystem.Current is not { } input || !input.WasKeyPressedThisFrame(Key.T)) return;
        i++;
        string name = Prefix + i;
        App.CaptureScreenshot(name + ".png");
        Log.Info(name, this);
    }
}
