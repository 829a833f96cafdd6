using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Game.Startup;
using Lorestone.Game.World;

namespace Lorestone.Game.Character;

/// <summary>
/// A trigger area that, entered, snaps the character onto a line (one coordinate taken from
/// <see cref="EndPos"/>), scales its velocity along that axis and puts it under script control.
/// </summary>
public sealed class SetPlayerAxisAndVelocity : TriggerObject
{
    public enum Axis { X = 0, Y = 1 }

    /// <summary>Where the snapped coordinate comes from.</summary>
    public Transform? EndPos;
    public Axis TargetAxis;
    /// <summary>Factor applied to the velocity along <see cref="TargetAxis"/>.</summary>
    public float TargetVelocityOnAxis;
    /// <summary>Also turn the character to face left.</summary>
    public bool AlsoFlipX;
    [NotSaved] private CharacterMovement? _player;

    private const float CompanionHeight = 1.5f;

    protected override void OnStart()
    {
        TriggerEnter.AddListener(SetPos);
        _player = GameService.Instance?.CharacterMovement;
        if (EndPos == null) Log.Error(SceneObject.Path + ": SetPlayerAxisAndVelocity has no EndPos; it does nothing", this);
    }

    protected override void OnDestroy() => TriggerEnter.RemoveListener(SetPos);

    /// <summary>Snaps the character, scales its velocity and holds it with an empty scripted input.</summary>
    public void SetPos()
    {
        if (EndPos == null) return;
        if (_player == null) _player = GameService.Instance?.CharacterMovement;
        if (_player == null) return;
        var p = _player.Transform.Position;
        Vector2 factor;
        switch (TargetAxis)
        {
            case Axis.X: p.X = EndPos.Position.X; factor = new Vector2(TargetVelocityOnAxis, 1f); break;
            case Axis.Y: p.Y = EndPos.Position.Y; factor = new Vector2(1f, TargetVelocityOnAxis); break;
            default: factor = Vector2.One; break;
        }
        _player.Transform.Position = p;
        if (_player.GetComponent<PhysicsBody>() is { } body) body.MovePosition(new Vector2(p.X, p.Y));
        _player.MultiplyVelocity(factor);
        _player.SetFixedOverrideZero();
        Objects.FindFirst<ICompanionPlacement>()?.PlaceAt(p + new Vector3(0f, CompanionHeight, 0f));
        if (AlsoFlipX) GameService.Instance?.CharacterAnimation?.FlipX(true);
    }
}
