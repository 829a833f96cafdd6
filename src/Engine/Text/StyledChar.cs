namespace Lorestone.Engine.Text;

/// <summary>One visible character of a parsed text ('\n' for a line break) with its style.</summary>
public readonly record struct StyledChar(int Codepoint, TextStyle Style);
