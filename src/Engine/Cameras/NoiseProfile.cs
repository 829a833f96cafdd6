using Lorestone.Engine.Core;

namespace Lorestone.Engine.Cameras;

/// <summary>A camera noise: layers of smooth noise on the sideways and vertical position and on the roll.</summary>
public sealed class NoiseProfile : Asset
{
    public List<NoiseOctave> X = new();
    public List<NoiseOctave> Y = new();
    public List<NoiseOctave> Roll = new();

    /// <summary>A gentle hand-held sway, the profile cameras use when they name none.</summary>
    public static NoiseProfile Handheld() => new()
    {
        Name = "Handheld",
        X = { new NoiseOctave(0.35f, 0.05f), new NoiseOctave(1.3f, 0.012f) },
        Y = { new NoiseOctave(0.3f, 0.04f), new NoiseOctave(1.1f, 0.01f) },
        Roll = { new NoiseOctave(0.25f, 0.25f) },
    };
}
