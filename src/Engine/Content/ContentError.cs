namespace Lorestone.Engine.Content;

/// <summary>One problem in a content file: where it is (file, line, column, field path) and what is wrong.</summary>
public sealed record ContentError(string File, int Line, int Column, string FieldPath, string Message)
{
    /// <summary>"scenes/Demo.scene.yaml:12:7: /Sun:DemoShape.Radius: message".</summary>
    public override string ToString()
    {
        string where = Line > 0 ? $"{File}:{Line}:{Column}" : File;
        return string.IsNullOrEmpty(FieldPath) ? $"{where}: {Message}" : $"{where}: {FieldPath}: {Message}";
    }
}
