using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Game.Effects;

/// <summary>
/// Controls the emission colour of its renderer's own material: a base colour scaled to an exposure
/// (in stops) every physics step, or a blend from the colour at creation toward a target.
/// </summary>
public sealed class SetShaderGraphValues : Behaviour
{
    public const string EmissionColorProperty = "_EmissionColor";

    /// <summary>Apply <see cref="EmissionStrength"/> every physics step.</summary>
    public bool SetEmissionInUpdate;
    /// <summary>Target intensity of the emission colour, in exposure stops.</summary>
    public float EmissionStrength;
    public Color TargetLerpColor = Color.White;
    public float LerpAlpha = 1f;
    public float LerpTarget;
    /// <summary>Blend the emission from its initial colour toward <see cref="TargetLerpColor"/> every physics step.</summary>
    public bool ShouldLerp;

    [NotSaved] private Material? _mat;
    [NotSaved] private Color _emissionColor;
    [NotSaved] private Color _initialColor;
    [NotSaved] private float _orignalEmissionStrength;

    /// <summary>The renderer's own material (taken on first use).</summary>
    public Material? Material
    {
        get
        {
            if (_mat is null && GetComponent<Renderer>() is { } renderer) _mat = renderer.Material;
            return _mat;
        }
    }

    protected override void OnCreate()
    {
        var mat = Material;
        if (mat is null)
        {
            Log.Error(SceneObject.Path + ": SetShaderGraphValues needs a renderer on its object; it does nothing", this);
            return;
        }
        _emissionColor = mat.GetColor(EmissionColorProperty);
        _initialColor = _emissionColor;
        _orignalEmissionStrength = StrengthOf(_emissionColor);
    }

    protected override void OnFixedUpdate()
    {
        if (ShouldLerp) LerpToTargetColor();
        else if (SetEmissionInUpdate) SetEmission();
    }

    /// <summary>The base emission colour.</summary>
    public Color GetEmissionColor() => _emissionColor;

    /// <summary>Replaces the base emission colour (the material is written by the next update that applies it).</summary>
    public void SetEmissionColor(Color color)
    {
        _emissionColor = color;
        _orignalEmissionStrength = StrengthOf(color);
    }

    /// <summary>Writes the base colour scaled from its own intensity to <see cref="EmissionStrength"/>.</summary>
    public void SetEmission()
    {
        if (Material is not { } mat) return;
        float k = MathF.Pow(2f, EmissionStrength - _orignalEmissionStrength);
        mat.SetColor(EmissionColorProperty, new Color(_emissionColor.R * k, _emissionColor.G * k, _emissionColor.B * k, 1f));
    }

    /// <summary>Writes the blend from the colour at creation toward the target.</summary>
    public void LerpToTargetColor()
    {
        if (Material is not { } mat) return;
        float t = Math.Clamp(LerpTarget, 0f, 1f);
        mat.SetColor(EmissionColorProperty, Color.Lerp(_initialColor, TargetLerpColor.WithAlpha(LerpAlpha), t));
    }

    /// <summary>Writes the colour the material had at creation.</summary>
    public void SetInitialColor() => Material?.SetColor(EmissionColorProperty, _initialColor);

    /// <summary>Writes a colour straight into the material.</summary>
    public void SimpleSetColor(Color col) => Material?.SetColor(EmissionColorProperty, col);

    // The intensity, in stops, of an over-exposed colour; a black colour has none to scale (and no log).
    private static float StrengthOf(Color c)
    {
        float m = MathF.Max(c.R, MathF.Max(c.G, c.B));
        return m > 0f ? MathF.Log2(255f * m / 191f) : 0f;
    }
}
