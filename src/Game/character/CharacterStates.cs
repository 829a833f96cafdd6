using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Game.World;

namespace Lorestone.Game.Character;

/// <summary>
/// The character's shared record: flags and references its behaviours write and the camera, the
/// companion, puzzles, sequences and menus read, the two guarded block switches, and its events.
/// </summary>
public sealed class CharacterStates : Behaviour
{
    /// <summary>The last step that moved the character had a non-zero velocity.</summary>
    public bool IsWalking;
    /// <summary>The character stands on a Floor-layer collider.</summary>
    public bool IsGrounded = true;
    /// <summary>Attached to a ladder; climbing moves the character.</summary>
    public bool IsOnLadder;
    /// <summary>In the air (jumped or falling).</summary>
    public bool IsJumping;
    /// <summary>A landing is in progress.</summary>
    public bool IsLanding;
    /// <summary>Walking down a slope.</summary>
    public bool IsOnSlopeDown;
    /// <summary>A climbable lies above the top of the body, within reach.</summary>
    public bool StandingUnderClimbable;
    /// <summary>A climbable lies below the top of the body, within reach.</summary>
    public bool StandingOverClimbable;
    /// <summary>The character faces left.</summary>
    public bool FlippedX;
    /// <summary>A lorestone text is being shown.</summary>
    public bool LorestoneActive;
    /// <summary>Mutes every character sound.</summary>
    public bool DontPlayCharacterSounds;
    /// <summary>World x of the centre of the last ladder entered.</summary>
    public float CurrentLadderCenterPos;
    /// <summary>The floor object under the character, if any.</summary>
    [NotSaved] public SceneObject? CurrentFloor;
    /// <summary>Surface normal of the floor under the character.</summary>
    [NotSaved] public Vector2 CurrentFloorNormal;
    /// <summary>Where a ray straight down meets the floor; (0, 0) when there is none within 100 units.</summary>
    [NotSaved] public Vector2 GroundPositionBeneathPlayer;
    /// <summary>The ladder trigger the character is in.</summary>
    [NotSaved] public Collider? CurrentClimbable;
    /// <summary>The interactable whose area the character is in.</summary>
    [NotSaved] public InteractableObject? CurrentInteractable;

    /// <summary>Raised when <see cref="BlockMoveAndJump"/> becomes true.</summary>
    public EditorEvent InputBlockedEvent = new();
    /// <summary>Raised when <see cref="BlockMoveAndJump"/> becomes false.</summary>
    public EditorEvent InputUnblockedEvent = new();
    /// <summary>A jump starts.</summary>
    public EditorEvent JumpEvent = new();
    /// <summary>The character lands.</summary>
    public EditorEvent LandEvent = new();
    /// <summary>A character climbing down touched a floor.</summary>
    public EditorEvent ReachedFloorInClimbingEvent = new();
    /// <summary><see cref="BlockInteract"/> changed; carries the new value.</summary>
    public event Action<bool>? InteractionBlockedEvent;

    private bool _blockMoveAndJump;
    private bool _blockInteract;

    /// <summary>Suspends horizontal motion, gravity, jumping and position updates while set.</summary>
    public bool BlockMoveAndJump
    {
        get => _blockMoveAndJump;
        set
        {
            if (value == _blockMoveAndJump) return;
            Log.Info(value ? "blocking True" : "blocking False", this);
            _blockMoveAndJump = value;
            if (value) InputBlockedEvent.Invoke();
            else InputUnblockedEvent.Invoke();
        }
    }

    /// <summary>Refuses the interact action while set.</summary>
    public bool BlockInteract
    {
        get => _blockInteract;
        set
        {
            if (value == _blockInteract) return;
            _blockInteract = value;
            InteractionBlockedEvent?.Invoke(value);
        }
    }
}
