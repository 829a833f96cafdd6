namespace Lorestone.Game.Cameras;

/// <summary>The coordinate space a position is read and written in.</summary>
public enum Space
{
    /// <summary>Relative to the parent.</summary>
    Local = 0,
    World = 1,
}
