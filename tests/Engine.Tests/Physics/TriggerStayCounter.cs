using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;

namespace Lorestone.Engine.Tests.Physics;

/// <summary>Counts trigger stays without allocating, for allocation tests.</summary>
public sealed class TriggerStayCounter : Behaviour, ITriggerReceiver
{
    public int Stays;

    public void OnTriggerStay(Collider other) => Stays++;
}
