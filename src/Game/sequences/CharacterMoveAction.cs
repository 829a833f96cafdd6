/*
 * Turns the chosen direction into a horizontal input, hands it to the character's movement as an
 * override and reports finished in the same call, so the sequence goes on while the override still
 * holds.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Game.Character;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Sequences;

/// <summary>Moves the character by a scripted input (walk or run, left, right or standing) until the override stops.</summary>
public sealed class CharacterMoveAction : BaseAction
{
    /// <summary>Run instead of walk.</summary>
    public bool _run;

    public CharacterMoveDirection _moveDirection = CharacterMoveDirection.Left;

    /// <summary>
    /// When a run is cut short, Sequencer searches back from the current action for the first
    /// non-null answer; true makes it call StopOverride.
    /// </summary>
    internal override bool? LeavesCharacterOverridden => true;

    public override string? MissingTarget() => Movement() is null ? "there is no character to move" : null;

    public override void PlayAction()
    {
        if (IsIgnored()) return;
        float x;
        switch (_moveDirection)
        {
            case CharacterMoveDirection.Left: x = -1f; break;
            // Still an override: input (0, 0) holds the character standing rather than handing
            // control back.
            case CharacterMoveDirection.Stop: x = 0f; break;
            case CharacterMoveDirection.Right: x = 1f; break;
            default:
                Log.Warning($"Sequence {SequenceLabel}: '{_moveDirection}' is not a direction; the character does not move", sequencer);
                Finished();
                return;
        }
        // The null-forgiving access relies on Sequencer having called MissingTarget just before.
        Movement()!.OverrideMoveInput(new Vector2(x, 0f), _run);
        Finished();
    }

    internal static CharacterMovement? Movement()
    {
        var m = GameService.Instance?.CharacterMovement;
        // Callers test with "is null" and "is { }", which bypass an overloaded !=, so whatever !=
        // counts as gone becomes a plain null here.
        return m != null ? m : null;
    }
}
