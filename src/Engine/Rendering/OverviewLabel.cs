namespace Lorestone.Engine.Rendering;

/// <summary>A labelled place on a level overview picture: pixels from its top-left corner, the text and what kind of thing it is.</summary>
public readonly record struct OverviewLabel(Vector2 Pixel, string Text, string Kind);
