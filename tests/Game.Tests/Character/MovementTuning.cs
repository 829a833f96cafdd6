using System.Reflection;
using Lorestone.Game.Character;

namespace Lorestone.Game.Tests.Character;

/// <summary>Reads a tuning value off the live movement, so tests follow the template's numbers instead of copying them.</summary>
internal static class MovementTuning
{
    public static float Get(CharacterMovement movement, string field)
    {
        var f = typeof(CharacterMovement).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)
                ?? throw new InvalidOperationException($"CharacterMovement has no tuning field {field}");
        return (float)f.GetValue(movement)!;
    }
}
