using System.Numerics;

namespace Lorestone.Game.Character;

/// <summary>The companion, as the character's helpers see it: something that can be put beside the character at once.</summary>
public interface ICompanionPlacement
{
    /// <summary>Puts the companion at a world position at once.</summary>
    void PlaceAt(Vector3 position);
}
