using System.Numerics;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Tests.Soak;

/// <summary>A fault on purpose, ten seconds in: its object's position turns to NaN, or its update throws.</summary>
public sealed class FaultProbe : Behaviour
{
    public bool Throws;

    protected override void OnUpdate()
    {
        if (GameTime.Time < 10f) return;
        if (Throws) throw new InvalidOperationException("probe failure");
        Transform.Position = new Vector3(float.NaN, 0f, 0f);
    }
}
