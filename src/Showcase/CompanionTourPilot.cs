/*
 * Plays one beat of the companion gallery, picked by Stretch. Play places the child and the
 * companion just before the beat and walks the child to a stop. Where a press is due, it waits
 * until the companion is seated, presses, and walks the child on.
 */
using System.Collections;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Physics;
using Lorestone.Game.Companion;
using Lorestone.Game.Startup;

namespace Lorestone.Showcase;

/// <summary>Plays one stretch of the companion gallery (perch, lock, bridge, shrine), for looking at the companion in the window.</summary>
public sealed class CompanionTourPilot : TourPilot
{
    public CompanionTourPilot() => Stretch = "perch";

    protected override IEnumerator Play(ScriptedInputDevice keys, InputActionAsset asset)
    {
        var states = GameService.Instance!.CharacterStates!;
        // Start x, x to stop at, whether to press, and x to walk on to after the press. Any other
        // name takes the last row, which ends at the stop. The walks have no time limit, so the
        // child must be able to reach both targets.
        var (start, stop, press, onTo) = Stretch switch
        {
            "lock" => (14f, 16.5f, true, 21f),
            "bridge" => (27.2f, 27.8f, true, 28f),
            "shrine" => (35f, 37.8f, true, 38f),
            _ => (3.5f, 8.0f, false, 8f),
        };
        states.Transform.Position = new Vector3(start, 0.8f, 0f);
        states.GetComponent<PhysicsBody>()?.MovePosition(new Vector2(start, 0.8f));
        Objects.FindFirst<CompanionController>()?.PlaceAt(new Vector3(start - 0.7f, 1.9f, 0f));
        yield return Wait.Seconds(0.5f);
        keys.MoveAction(asset, "Move", Vector2.UnitX);
        while (states.Transform.Position.X < stop) yield return null;
        keys.MoveAction(asset, "Move", Vector2.Zero);
        if (!press) yield break;
        var companion = Objects.FindFirst<CompanionController>();
        while (companion != null && !companion.IsSeatedInSlot) yield return null;
        yield return Wait.Seconds(0.5f);
        keys.PressAction(asset, "SecondaryAction");
        yield return Wait.Seconds(0.1f);
        keys.ReleaseAction(asset, "SecondaryAction");
        yield return Wait.Seconds(1.2f);
        keys.MoveAction(asset, "Move", Vector2.UnitX);
        while (states.Transform.Position.X < onTo) yield return null;
        keys.MoveAction(asset, "Move", Vector2.Zero);
    }
}
