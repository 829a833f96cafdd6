namespace Lorestone.Engine.Skeleton;

/// <summary>What a timeline keys; part of its property id.</summary>
public enum TimelineKind
{
    /// <summary>A bone's rotation.</summary>
    Rotate,
    /// <summary>A bone's position.</summary>
    Translate,
    /// <summary>A bone's scale.</summary>
    Scale,
    /// <summary>A slot's colour.</summary>
    Color,
    /// <summary>A slot's attachment.</summary>
    Attachment,
    /// <summary>The skeleton's draw order.</summary>
    DrawOrder,
}
