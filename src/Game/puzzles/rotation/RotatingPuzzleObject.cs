using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.Puzzles;

/// <summary>
/// The base of a plate puzzle: one interaction sets all of its pieces turning, the next stops them,
/// and the subclass judges the stop (each piece reports its stop as it is paused).
/// </summary>
public class RotatingPuzzleObject : Behaviour
{
    /// <summary>The symbols painted around the dial, sector 0 first.</summary>
    public List<SpriteRenderer> dialplateSymbols = new();
    /// <summary>The pieces.</summary>
    public List<RotationObject> objectsToRotate = new();
    /// <summary>Seconds of one full turn.</summary>
    public float rotationSpeed = 5f;
    [NotSaved] protected bool _isRotating;
    /// <summary>While set, interactions are ignored.</summary>
    [NotSaved] public bool rotationBlocked;

    [NotSaved] private Action? _onEndReset;

    /// <summary>Whether the plate's pieces are turning.</summary>
    public bool IsRotating => _isRotating;

    /// <summary>Builds every piece's endless turn, paused.</summary>
    public void Init()
    {
        foreach (var piece in objectsToRotate)
        {
            if (piece == null) continue;
            piece.RotationTween.Kill();
            piece.RotationTween = BuildTurn(piece);
            piece.RotationTween.Pause();
        }
    }

    /// <summary>The player's interaction: starts every piece turning, or stops them (which judges the stop).</summary>
    public void TriggerPlates()
    {
        if (rotationBlocked) return;
        bool wasTurning = _isRotating;
        _isRotating = !_isRotating;
        foreach (var piece in objectsToRotate)
        {
            if (piece == null) continue;
            piece.IsRotating = !wasTurning;
            if (wasTurning)
            {
                piece.PauseRotation();
                // The judgement may have blocked or turned back the plate.
            }
            else
            {
                piece.RotationTween.Kill();
                piece.RotationTween = BuildTurn(piece);
                piece.PlayRotation();
            }
        }
        if (wasTurning) OnEndRotate();
        else OnStartRotate();
    }

    /// <summary>Turns every piece back to zero, the shorter way, over <paramref name="timeToReset"/> seconds; interactions wait for it.</summary>
    public void ResetRotationObject(float timeToReset)
    {
        _onEndReset ??= OnEndReset;
        rotationBlocked = true;
        bool first = true;
        foreach (var piece in objectsToRotate)
        {
            if (piece == null) continue;
            piece.ResetRotationTween.Kill();
            float degrees = piece.GetCurrentDegrees();
            float delta = degrees < 180f ? -degrees : 360f - degrees;
            var turn = piece.Transform.LocalRotateTo(piece.Transform.LocalRotation + delta, MathF.Max(timeToReset, 0f)).SetEase(Ease.Linear);
            // One completion is enough: all pieces turn back over the same time.
            if (first) turn.OnComplete(_onEndReset);
            first = false;
            piece.ResetRotationTween = turn;
        }
        if (first) OnEndReset();
    }

    /// <summary>The turn back has ended: the plate takes interactions again and every piece stands free.</summary>
    public virtual void OnEndReset()
    {
        rotationBlocked = false;
        _isRotating = false;
        foreach (var piece in objectsToRotate)
        {
            if (piece == null) continue;
            piece.IsRotating = false;
            piece.blockRotation = false;
            piece.Transform.LocalRotation = 0f;
        }
    }

    /// <summary>The pieces started turning.</summary>
    public virtual void OnStartRotate() { }

    /// <summary>The pieces stopped.</summary>
    public virtual void OnEndRotate() { }

    private Tween BuildTurn(RotationObject piece) =>
        piece.Transform.LocalRotateTo(360f, MathF.Max(rotationSpeed, 0.01f)).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
}
