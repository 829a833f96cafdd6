/*
 * Drives the character through one named stretch of the playground with scripted input. Play turns
 * the name into a start, a direction, a jump delay and a run flag, moves the character there, lets
 * it settle and then holds the input. Only the jump stretch keeps looping; the others end with the
 * direction still held.
 */
using Lorestone.Game.Startup;
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Physics;

namespace Lorestone.Showcase;

/// <summary>Plays one stretch of the playground with a scripted keyboard, by action, as a player would.</summary>
public sealed class PlaygroundTourPilot : TourPilot
{
    public PlaygroundTourPilot() => Stretch = "walk";

    protected override System.Collections.IEnumerator Play(ScriptedInputDevice keys, InputActionAsset asset)
    {
        var states = GameService.Instance!.CharacterStates!;
        // A negative jumpAt means no jumping and skips the loop at the end. Unknown names fall
        // through to the plain walk.
        var (start, move, jumpAt, run) = Stretch switch
        {
            "run" => (new Vector2(-3f, 0.01f), Vector2.UnitX, -1f, true),
            "jump" => (new Vector2(-1f, 0.01f), Vector2.UnitX, 0.6f, false),
            "climb" => (new Vector2(16f, 0.01f), Vector2.UnitY, -1f, false),
            "down" => (new Vector2(20.2f, 2.51f), -Vector2.UnitY, -1f, false),
            "drop" => (new Vector2(19.3f, 2.51f), Vector2.UnitX, -1f, false),
            "blocked" => (new Vector2(24.45f, 0.01f), Vector2.UnitY, -1f, false),
            _ => (new Vector2(-2f, 0.01f), Vector2.UnitX, -1f, false),
        };
        states.Transform.Position = new Vector3(start, 0f);
        states.GetComponent<PhysicsBody>()?.MovePosition(start);
        yield return Wait.Seconds(0.4f);
        if (run) keys.PressAction(asset, "Run");
        keys.MoveAction(asset, "Move", move);
        // The jump stretch hops again and again, so any moment shows some part of a jump.
        while (jumpAt >= 0f)
        {
            // Jump is pressed 0.6 s into the walk and let go at 0.7 s, so the next press comes at
            // 1.3 s.
            yield return Wait.Seconds(jumpAt);
            keys.PressAction(asset, "Jump");
            yield return Wait.Seconds(0.1f);
            keys.ReleaseAction(asset, "Jump");
        }
    }
}
