using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tweening;

/// <summary>
/// What a text label offers so its characters can be animated one by one: the number of visible
/// characters, each character's colour, offset and scale, and a way to push the changes to its mesh.
/// </summary>
public interface ICharacterTweenTarget
{
    /// <summary>Visible characters as laid out now.</summary>
    int CharacterCount { get; }

    /// <summary>The colour a character has in the laid-out text.</summary>
    Color GetCharacterColor(int index);

    /// <summary>Sets a character's colour (alpha included).</summary>
    void SetCharacterColor(int index, Color color);

    /// <summary>Moves a character by an offset from its laid-out place and scales it about its centre.</summary>
    void SetCharacterTransform(int index, Vector3 offset, float scale);

    /// <summary>Pushes the changed characters to what is drawn.</summary>
    void ApplyCharacterChanges();
}
