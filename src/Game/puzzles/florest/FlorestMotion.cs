using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Cameras;
using Lorestone.Game.Companion;

namespace Lorestone.Game.Puzzles;

/// <summary>
/// What the pillar and the wheel share around their motion: the sound at its start, a camera shake as
/// long as the motion, and, once the last motion has ended, the companion let go of a locked slot.
/// </summary>
internal static class FlorestMotion
{
    /// <summary>The camera shake of the scene's main virtual camera, or none.</summary>
    public static CameraShake? FindShaker()
    {
        var rig = Objects.FindFirst<CameraController>();
        return rig?.vCamMain != null ? rig.vCamMain.GetComponent<CameraShake>() : null;
    }

    /// <summary>Starts a step's sequence: the sound, then the shake joined with the motion; the companion is released at the end.</summary>
    public static Sequence Build(Engine.Audio.AudioEmitter? sound, Action playSound, CameraShake? shaker, float frequency, float amplitude, float duration, Tween motion, Action release)
    {
        var seq = Tweens.Sequence();
        if (sound != null) seq.AppendCallback(playSound);
        var shake = shaker != null ? shaker.ShakeWithImpulse(frequency, amplitude, 0f, duration, 0f) : default;
        if (shake.IsActive) seq.Append(shake);
        else seq.AppendInterval(duration);
        seq.Join(motion);
        return seq.OnComplete(release);
    }

    /// <summary>Lets the companion go of a locked slot.</summary>
    public static void Release(CompanionController? companion) => companion?.ForceUnlockAndResetTogable();
}
