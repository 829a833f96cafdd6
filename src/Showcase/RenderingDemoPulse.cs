/*
 * Multiplies Base by a sine of the game time and writes it to the renderer's material.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Showcase;

/// <summary>Breathes a glow material's emission up and down.</summary>
public sealed class RenderingDemoPulse : Behaviour
{
    public Renderer? Renderer;
    public Color Base = new(2.2f, 1.6f, 0.7f);

    protected override void OnUpdate()
    {
        if (Renderer is null) return;
        // Between 0.45 and 1.15, so red runs from 0.99 to 2.53.
        float k = 0.8f + 0.35f * MathF.Sin(GameTime.Time * 1.7f);
        Renderer.Material.SetColor("_EmissionColor", Base * k);
    }
}
