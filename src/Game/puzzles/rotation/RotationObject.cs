using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Core;

namespace Lorestone.Game.Puzzles;

/// <summary>A piece that turns endlessly about its z axis, pauses, turns back to zero and reports its angle.</summary>
public sealed class RotationObject : Behaviour
{
    /// <summary>The endless turn (built by the plate that owns the piece).</summary>
    [NotSaved] public Tween RotationTween;
    /// <summary>The turn back to zero.</summary>
    [NotSaved] public Tween ResetRotationTween;
    [NotSaved] public bool IsRotating;
    [NotSaved] public bool blockRotation;

    /// <summary>Raised with this piece whenever its turn is paused.</summary>
    public event Action<RotationObject>? stoppedRotation;

    /// <summary>The piece's angle in degrees, within [0, 360).</summary>
    public float GetCurrentDegrees()
    {
        float z = Transform.LocalRotation % 360f;
        if (z < 0f) z += 360f;
        return z >= 360f ? 0f : z;
    }

    /// <summary>Plays the turn unless the piece is blocked.</summary>
    public void PlayRotation()
    {
        if (blockRotation) return;
        if (HWLog.CanLog(this)) Log.Info("Play rot tween", this);
        RotationTween.Play();
    }

    /// <summary>Pauses the turn where it stands and reports the stop.</summary>
    public void PauseRotation()
    {
        RotationTween.Pause();
        stoppedRotation?.Invoke(this);
    }

    /// <summary>Blocks the piece, ends its turn for good and plays the turn back.</summary>
    public void ResetRotation()
    {
        blockRotation = true;
        RotationTween.Kill();
        ResetRotationTween.Play();
        if (HWLog.CanLog(this)) Log.Info("Reset Rotation", this);
    }

    /// <summary>Keeps the piece from turning again.</summary>
    public void BlockRotation() => blockRotation = true;

    protected override void OnDestroy()
    {
        RotationTween.Kill();
        ResetRotationTween.Kill();
        stoppedRotation = null;
    }
}
