namespace Lorestone.Engine.Rendering;

/// <summary>What a camera does to its target before drawing.</summary>
public enum CameraClearMode
{
    /// <summary>Fill with the background colour.</summary>
    Color,
    /// <summary>Draw over what is there (a second camera layered on the first).</summary>
    Nothing,
}
