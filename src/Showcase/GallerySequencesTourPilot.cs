using System.Collections;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Physics;
using Lorestone.Game.Sequences;
using Lorestone.Game.Startup;

namespace Lorestone.Showcase;

/// <summary>Plays one stretch of the sequences gallery with a scripted keyboard, by action, as a player would.</summary>
public sealed class GallerySequencesTourPilot : Behaviour
{
    /// <summary>Which stretch to play.</summary>
    public string Stretch = "door";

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
        StartRoutine(Play());
    }

    protected override void OnDestroy()
    {
        if (_keys is not null) InputSystem.Current?.RemoveDevice(_keys);
    }

    private IEnumerator Play()
    {
        var movement = GameService.Instance?.CharacterMovement;
        while (movement is not null && !movement.FinishedSetup) yield return null;
        var asset = GameService.Instance?.InputHandler?.GetPlayerInput()?.Actions;
        var states = GameService.Instance?.CharacterStates;
        if (asset is null || states is null || _keys is null) yield break;
        float startX = Stretch switch
        {
            "shrine" => 17f,
            "wide" => 27f,
            "waterfall" => 44f,
            "lanterns" => 9f,
            _ => 10.2f,
        };
        var start = new Vector2(startX, 0.01f);
        states.Transform.Position = new Vector3(start, 0f);
        states.GetComponent<PhysicsBody>()?.MovePosition(start);
        yield return Wait.Seconds(0.4f);
        if (Stretch == "lanterns")
        {
            // Open the door first, then walk back to the lanterns.
            Objects.Find("/Door Sequence")?.GetComponent<Sequencer>()?.StartSequence();
            yield return Wait.Seconds(7f);
            _keys.MoveAction(asset, "Move", -Vector2.UnitX);
            _keys.PressAction(asset, "Run");
            yield break;
        }
        _keys.MoveAction(asset, "Move", Vector2.UnitX);
        if (Stretch != "door") _keys.PressAction(asset, "Run");
    }
}
