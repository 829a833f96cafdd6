using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Physics;
using Lorestone.Engine.UI;
using Lorestone.Game.Character;
using Lorestone.Game.Companion;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Debug;

/// <summary>
/// One button per checkpoint of the scene (development builds): a click puts the character and the
/// companion there and raises the checkpoint's event. F1 to F9 do the same for the first nine.
/// </summary>
public sealed class DebugCheckpointHandler : Behaviour
{
    [EditorField] private CharacterCollision? _character;
    [EditorField] private CompanionController? _companion;
    [EditorField] private List<DebugCheckpoint> _checkpoints = new();
    [EditorField] private SceneObject? _buttonTemplate = null;

    /// <summary>Pixels between one button and the next, down the list.</summary>
    public float ButtonSpacing = 52f;

    // The companion waits above the character's head rather than inside its body.
    private static readonly Vector3 CompanionOffset = new(0f, 1f, 0f);

    private readonly List<Button> _buttons = new();

    /// <summary>The checkpoints found, left to right.</summary>
    public IReadOnlyList<DebugCheckpoint> Checkpoints => _checkpoints;

    /// <summary>The buttons made, in the order of <see cref="Checkpoints"/>.</summary>
    public IReadOnlyList<Button> Buttons => _buttons;

    protected override void OnStart()
    {
        // 1. the character and the companion
        FindCharacterAndCompanion();

        // 2. every checkpoint of the scene, left to right so the list reads like the level
        _checkpoints.Clear();
        _checkpoints.AddRange(Objects.FindAll<DebugCheckpoint>());
        _checkpoints.Sort(static (a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X));

        // 3. a button each
        if (_buttonTemplate == null)
        {
            Log.Warning("The checkpoint list has no button template; checkpoints are reachable with F1 to F9 only.", this);
            return;
        }
        _buttonTemplate.SetActive(false);
        for (int n = 0; n < _checkpoints.Count; n++)
        {
            var checkpoint = _checkpoints[n];
            string label = checkpoint.Label;
            var copy = SceneObject.Copy(_buttonTemplate, Transform);
            copy.Name = label;
            copy.Transform.LocalScale = Vector3.One;
            if (copy.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition -= new Vector2(0f, ButtonSpacing * n);
            Log.Info(label + " at " + checkpoint.Transform.Position, this);
            if (copy.GetComponent<Button>() is { } button)
            {
                button.TargetGraphic ??= copy.GetComponent<Image>();
                button.OnClick.AddListener(() =>
                {
                    TeleportPlayer(checkpoint.Transform.Position);
                    TriggerCheckpointEvents(checkpoint);
                });
                _buttons.Add(button);
            }
            if (copy.GetComponentInChildren<TextLabel>(includeInactive: true) is { } text) text.Text = label;
            copy.SetActive(true);
        }
    }

    protected override void OnUpdate()
    {
        if (InputSystem.Current is not { } input) return;
        for (int n = 0; n < 9 && n < _checkpoints.Count; n++)
        {
            if (!input.WasKeyPressedThisFrame(Key.F1 + n)) continue;
            var checkpoint = _checkpoints[n];
            if (checkpoint == null) continue;
            TeleportPlayer(checkpoint.Transform.Position);
            TriggerCheckpointEvents(checkpoint);
        }
    }

    /// <summary>Puts the character (its feet) and the companion at a world position at once.</summary>
    public void TeleportPlayer(Vector3 position)
    {
        Log.Info("Teleport player to position: " + position, this);
        FindCharacterAndCompanion(); // either may have come into the scene since (the companion joins later)
        if (_character != null)
        {
            var p = new Vector3(position.X, position.Y, _character.Transform.Position.Z);
            if (_character.GetComponent<PhysicsBody>() is { } body)
            {
                body.Velocity = Vector2.Zero;
                body.Position = new Vector2(p.X, p.Y);
            }
            else _character.Transform.Position = p;
        }
        if (_companion != null) _companion.PlaceAt(position + CompanionOffset);
    }

    private void FindCharacterAndCompanion()
    {
        if (_character == null && GameService.Instance?.CharacterStatesIfAny is { } states) _character = states.GetComponent<CharacterCollision>();
        if (_companion == null) _companion = Objects.FindFirst<CompanionController>();
    }

    /// <summary>Raises the checkpoint's event.</summary>
    public void TriggerCheckpointEvents(DebugCheckpoint checkpoint)
    {
        if (checkpoint != null) checkpoint.TriggerEvent();
    }
}
