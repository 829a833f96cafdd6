namespace Lorestone.Engine.Content;

/// <summary>Where and why a YAML text could not be read (1-based line and column).</summary>
internal readonly record struct YamlSyntaxError(int Line, int Column, string Message)
{
    /// <summary>"YAML syntax error: ..." as the readers report it.</summary>
    public string Text => $"YAML syntax error: {Message}";
}
