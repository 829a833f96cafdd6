/*
 * A nested record with non-zero defaults, which templates can override in part.
 */
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tests.Content;

public sealed class ShadowProperties
{
    public float Offset = 0.5f;
    public Color Tint = Color.Black;
    public Vector2 Scale = Vector2.One;
}
