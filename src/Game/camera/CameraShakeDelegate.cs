using Lorestone.Engine.Core;

namespace Lorestone.Game.Cameras;

/// <summary>Lets events shake a camera: <see cref="Shake"/> runs the simple shake at once.</summary>
public sealed class CameraShakeDelegate : Behaviour
{
    public CameraShake? Shaker;

    public void Shake()
    {
        if (Shaker != null) Shaker.Shake(0f);
        else Log.Warning("No camera shake is set to relay to", this);
    }
}
