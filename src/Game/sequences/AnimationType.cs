namespace Lorestone.Game.Sequences;

/// <summary>Whose skeleton a skeletal animation action plays on.</summary>
public enum AnimationType
{
    /// <summary>The character (or another skeleton played like it).</summary>
    CharacterAnimation = 0,
    PropAnimation = 1,
}
