using Lorestone.Engine.Core;
using Lorestone.Game.Core;
using Lorestone.Game.Input;

namespace Lorestone.Game.Character;

/// <summary>
/// The playground's small start-up: it makes sure the settings asset is enabled and hands control to
/// the player by switching the input to the gameplay map before the first frame.
/// </summary>
public sealed class PlaygroundStartup : Behaviour, ISceneStartup
{
    /// <summary>The settings asset (loading it through this field enables it).</summary>
    public HWSettings? Settings;

    /// <summary>Raised once control is with the player.</summary>
    public event Action? StartupFinished;

    protected override void OnStart()
    {
        GameService.Instance?.InputHandler?.SwitchMap("Default");
        var states = GameService.Instance?.CharacterStates;
        if (states is not null) states.BlockMoveAndJump = false;
        StartupFinished?.Invoke();
    }
}
