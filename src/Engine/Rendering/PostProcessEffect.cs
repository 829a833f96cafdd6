namespace Lorestone.Engine.Rendering;

/// <summary>One effect of a post-processing profile; the settings menu switches <see cref="Active"/> on every effect together.</summary>
public abstract class PostProcessEffect
{
    /// <summary>Whether the effect is applied.</summary>
    public bool Active = true;
}
