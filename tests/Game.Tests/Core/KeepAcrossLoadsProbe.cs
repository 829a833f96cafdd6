using Lorestone.Engine.Core;

namespace Lorestone.Game.Tests.Core;

/// <summary>Keeps its object across loads, as the real input object does.</summary>
public sealed class KeepAcrossLoadsProbe : Behaviour
{
    protected override void OnCreate() => Objects.KeepAcrossLoads(SceneObject);
}
