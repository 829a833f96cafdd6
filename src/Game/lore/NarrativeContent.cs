namespace Lorestone.Game.Lore;

/// <summary>One piece of a parsed lorestone text: shown text or a pause.</summary>
public class NarrativeContent
{
    /// <summary>The piece as text (empty for the base).</summary>
    public virtual string String() => "";
}
