/*
 * Adds two sine waves of different speeds each frame, so the gusts feel irregular on everything
 * sharing the material.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Showcase;

/// <summary>Writes "_WindScale" and "_WindDirection" of a wind material in slow gusts.</summary>
public sealed class RenderingDemoGusts : Behaviour
{
    public Material? Wind;

    protected override void OnUpdate()
    {
        if (Wind is null) return;
        float t = GameTime.Time;
        // Ranges from -0.1 to 1.3 around a middle of 0.6.
        float gust = 0.6f + 0.4f * MathF.Sin(t * 0.7f) + 0.3f * MathF.Sin(t * 2.3f);
        Wind.SetFloat("_WindScale", gust);
        Wind.SetVector("_WindDirection", new Vector4(MathF.Cos(MathF.Sin(t * 0.2f) * 0.4f), 0.1f, 0, 0));
    }
}
