using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.Effects;

/// <summary>A one-shot move: the object slides to the end marker's position at a steady speed.</summary>
public sealed class MoveObject : Behaviour
{
    [EditorField] private SceneObject? _objectToMove = null;
    [EditorField] private Transform? _endPosition = null;
    [EditorField] private float _timeToMoveObject = 1f;

    [NotSaved] private Tween _move;

    /// <summary>True while the move runs.</summary>
    public bool IsMoving => _move.IsActive;

    /// <summary>Moves the object to the end marker in the set time; a second call starts over from where it is.</summary>
    public void MoveObjectToPosition()
    {
        if (_objectToMove == null || _endPosition == null)
        {
            Log.Warning(SceneObject.Path + ": MoveObject needs an object to move and an end position", this);
            return;
        }
        _move.Kill();
        _move = _objectToMove.Transform.MoveTo(_endPosition.Position, Math.Max(0f, _timeToMoveObject)).SetEase(Ease.Linear);
    }
}
