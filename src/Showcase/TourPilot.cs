using System.Collections;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Game.Startup;

namespace Lorestone.Showcase;

/// <summary>
/// Plays one stretch of a scene with a scripted keyboard of its own, by action, as a player would;
/// an environment variable can pick the stretch.
/// </summary>
public abstract class TourPilot : Behaviour
{
    /// <summary>Which stretch to play.</summary>
    public string Stretch = "";

    /// <summary>An environment variable that, when set, picks the stretch instead.</summary>
    public string StretchVariable = "";

    private ScriptedInputDevice? _keys;

    protected override void OnCreate()
    {
        if (StretchVariable.Length > 0 && Environment.GetEnvironmentVariable(StretchVariable) is { Length: > 0 } chosen) Stretch = chosen;
    }

    protected override void OnStart()
    {
        _keys = ScriptedInputDevice.Keyboard();
        InputSystem.Current?.AddDevice(_keys);
        StartRoutine(Run());
    }

    protected override void OnDestroy()
    {
        if (_keys is not null) InputSystem.Current?.RemoveDevice(_keys);
    }

    private IEnumerator Run()
    {
        yield return Ready();
        var asset = GameService.Instance?.InputHandler?.GetPlayerInput()?.Actions;
        if (asset is null || _keys is null || GameService.Instance?.CharacterStates is null) yield break;
        yield return Play(_keys, asset);
    }

    /// <summary>Waits until the scene hands the character over; by default until the rig has measured its speeds.</summary>
    protected virtual IEnumerator Ready()
    {
        var movement = GameService.Instance?.CharacterMovement;
        while (movement is not null && !movement.FinishedSetup) yield return null;
    }

    /// <summary>The stretch, played on the pilot's keyboard.</summary>
    protected abstract IEnumerator Play(ScriptedInputDevice keys, InputActionAsset asset);
}
