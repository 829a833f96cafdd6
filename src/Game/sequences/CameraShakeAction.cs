using System.Collections;
using Lorestone.Engine.Cameras;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Cameras;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Sequences;

/// <summary>Shakes the active camera by raising its noise's frequency gain to a peak and back to 0; the camera's own noise gives the size.</summary>
public sealed class CameraShakeAction : BaseAction
{
    /// <summary>Peak frequency gain of the camera noise.</summary>
    public float frequency = 30f;

    /// <summary>Seconds to rise to the peak, and again to fall back.</summary>
    public float duration = 0.55f;

    private VirtualCamera? _vcam;

    public override void PlayAction()
    {
        if (IsIgnored()) return;
        var brain = GameService.Instance?.CameraBrain;
        _vcam = brain != null ? brain.ActiveVirtualCamera : null;
        if (_vcam != null && _vcam.Noise is { } noise)
        {
            var seq = Tweens.Sequence().SetTarget(_vcam)
                .Append(CameraShake.FrequencyTween(noise, 0f, frequency, duration))
                .Append(CameraShake.FrequencyTween(noise, frequency, 0f, duration));
            // Waiting on the sequence, killed or completed, so a closing that kills all tweens does not hold the sequence.
            if (WaitForAction && StartRoutine(WaitFor(seq)) is not null) return;
        }
        Finished();
    }

    private IEnumerator WaitFor(Sequence seq)
    {
        yield return seq.WaitForCompletion();
        Finished();
    }
}
