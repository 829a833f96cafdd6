using Lorestone.Engine.Core;

namespace Lorestone.Engine.Cameras;

/// <summary>Emits camera impulses from its object's position; listening cameras in range shake with them.</summary>
public sealed class ImpulseSource : Component
{
    public ImpulseDefinition Definition = new();

    /// <summary>Emits one impulse at full strength.</summary>
    public void GenerateImpulse() => GenerateImpulse(1f);

    /// <summary>Emits one impulse scaled by a strength.</summary>
    public void GenerateImpulse(float strength)
    {
        var system = EngineContext.Current?.GetSystem<CameraSystem>();
        if (system is null)
        {
            Log.Warning("No camera system is running; the impulse is lost", this);
            return;
        }
        system.AddImpulse(Definition, Transform.Position, strength);
    }
}
