using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;

namespace Lorestone.Showcase;

/// <summary>Switches the physics debug view on when its scene loads (it shows with --dev; F3 toggles it).</summary>
public sealed class PhysicsDebugViewOn : Behaviour
{
    protected override void OnCreate()
    {
        if (EngineContext.Current?.GetSystem<PhysicsSystem>() is { } physics) physics.Settings.ShowDebugView = true;
    }
}
