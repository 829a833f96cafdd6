namespace Lorestone.Engine.Rendering;

/// <summary>
/// How many channels a texture needs to keep its premultiplied pixels exactly. Most art is drawn
/// white or grey and tinted by the scene, so one or two channels hold all of it.
/// </summary>
public enum TextureChannels
{
    /// <summary>White with alpha: every premultiplied channel equals alpha; alpha alone is kept.</summary>
    Alpha = 1,

    /// <summary>Greys with alpha: red, green and blue are equal; one grey and alpha are kept.</summary>
    GrayAlpha = 2,

    /// <summary>Colour: all four channels are kept.</summary>
    Rgba = 4,
}
