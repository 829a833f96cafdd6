/*
 * Plays one stretch by putting the character at a start x picked from the Stretch name and then
 * holding scripted movement. The constructor's default holds until GallerySequencesTourDemo
 * assigns its own value after adding the component. Play runs as a coroutine and ends without
 * releasing anything, so the character keeps moving.
 */
using System.Collections;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Physics;
using Lorestone.Game.Sequences;
using Lorestone.Game.Startup;

namespace Lorestone.Showcase;

/// <summary>Plays one stretch of the sequences gallery with a scripted keyboard, by action, as a player would.</summary>
public sealed class GallerySequencesTourPilot : TourPilot
{
    public GallerySequencesTourPilot() => Stretch = "door";

    protected override IEnumerator Play(ScriptedInputDevice keys, InputActionAsset asset)
    {
        var states = GameService.Instance!.CharacterStates!;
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
        // Transform and physics body both get the start, so they agree before the wait.
        states.GetComponent<PhysicsBody>()?.MovePosition(start);
        yield return Wait.Seconds(0.4f);
        if (Stretch == "lanterns")
        {
            // Open the door first, then walk back to the lanterns.
            Objects.Find("/Door Sequence")?.GetComponent<Sequencer>()?.StartSequence();
            yield return Wait.Seconds(7f);
            keys.MoveAction(asset, "Move", -Vector2.UnitX);
            keys.PressAction(asset, "Run");
            yield break;
        }
        keys.MoveAction(asset, "Move", Vector2.UnitX);
        // Only the door stretch walks. An unknown name starts at 10.2 as door does, but runs.
        if (Stretch != "door") keys.PressAction(asset, "Run");
    }
}
