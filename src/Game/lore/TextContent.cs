namespace Lorestone.Game.Lore;

/// <summary>A run of text between pauses (markup included).</summary>
public sealed class TextContent : NarrativeContent
{
    /// <summary>The text, with its markup.</summary>
    public string Text;

    public TextContent(string text) => Text = text ?? "";

    public override string String() => Text;
}
