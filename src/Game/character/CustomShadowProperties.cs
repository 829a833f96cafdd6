using System.Numerics;

namespace Lorestone.Game.Character;

/// <summary>A fixed shadow shape for a scripted pose: position local to the shadow proxy, and scale.</summary>
public sealed class CustomShadowProperties
{
    public Vector3 Position;
    public Vector3 Scale = Vector3.One;
}
