using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Game.Effects;

/// <summary>
/// Switches a particle system between its own look (remembered before the first frame) and a new one:
/// start colour, particle limit and the sideways and depth velocities over life. <see cref="BlendToNewState"/>
/// goes part of the way, for a value that grows (a hold, a timer).
/// </summary>
public sealed class ParticlePropertyChanger : Behaviour
{
    public ParticleSystem? TargetParticles;
    public MinMaxGradient StartColor = Color.White;
    public int MaxParticles = 100;
    /// <summary>New velocity over life on the x axis.</summary>
    public MinMaxCurve Speed_X;
    /// <summary>New velocity over life on the z axis (the name is the design's).</summary>
    public MinMaxCurve Speed_Y;

    [NotSaved] private int _originalMax;
    [NotSaved] private MinMaxGradient _originalStartColor;
    [NotSaved] private MinMaxCurve _originalSpeed_X;
    [NotSaved] private MinMaxCurve _originalSpeed_Y;
    [NotSaved] private bool _remembered;

    protected override void OnStart()
    {
        if (TargetParticles == null)
        {
            Log.Error(SceneObject.Path + ": ParticlePropertyChanger has no particles to change", this);
            return;
        }
        _originalMax = TargetParticles.MaxParticles;
        _originalStartColor = TargetParticles.StartColor;
        _originalSpeed_X = TargetParticles.VelocityX;
        _originalSpeed_Y = TargetParticles.VelocityZ;
        _remembered = true;
    }

    public void SetStartColor()
    {
        if (TargetParticles != null) TargetParticles.StartColor = StartColor;
    }

    public void SetMaxParticles()
    {
        if (TargetParticles != null) TargetParticles.MaxParticles = Math.Max(0, MaxParticles);
    }

    public void SetDirection()
    {
        if (TargetParticles == null) return;
        TargetParticles.VelocityX = Speed_X;
        TargetParticles.VelocityZ = Speed_Y;
    }

    public void SetParticlesToNewState()
    {
        SetStartColor();
        SetMaxParticles();
        SetDirection();
    }

    public void SetParticlesToOriginalState()
    {
        if (TargetParticles == null || !_remembered) return;
        TargetParticles.MaxParticles = _originalMax;
        TargetParticles.StartColor = _originalStartColor;
        TargetParticles.VelocityX = _originalSpeed_X;
        TargetParticles.VelocityZ = _originalSpeed_Y;
    }

    /// <summary>
    /// Sets the particles <paramref name="amount"/> of the way (0..1) from their own look to the new one.
    /// Colours and constant speeds blend; a gradient or a curve switches over at the halfway point.
    /// </summary>
    public void BlendToNewState(float amount)
    {
        if (TargetParticles == null || !_remembered) return;
        float t = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        TargetParticles.StartColor = Blend(_originalStartColor, StartColor, t);
        TargetParticles.MaxParticles = Math.Max(0, (int)MathF.Round(_originalMax + (MaxParticles - _originalMax) * t));
        TargetParticles.VelocityX = Blend(_originalSpeed_X, Speed_X, t);
        TargetParticles.VelocityZ = Blend(_originalSpeed_Y, Speed_Y, t);
    }

    /// <summary>Copies the system's current limit, start colour and x and z velocities into the fields.</summary>
    public void GrabDataFromParticleSystem()
    {
        if (TargetParticles == null)
        {
            Log.Error("Particles are not set in the Inspector...!", this);
            return;
        }
        MaxParticles = TargetParticles.MaxParticles;
        StartColor = TargetParticles.StartColor;
        Speed_X = TargetParticles.VelocityX;
        Speed_Y = TargetParticles.VelocityZ;
    }

    private static MinMaxGradient Blend(MinMaxGradient a, MinMaxGradient b, float t)
    {
        if (a.Gradient is not null || b.Gradient is not null) return t < 0.5f ? a : b;
        return MinMaxGradient.Between(Color.Lerp(a.Min, b.Min, t), Color.Lerp(a.Max, b.Max, t));
    }

    private static MinMaxCurve Blend(MinMaxCurve a, MinMaxCurve b, float t)
    {
        if (!a.IsConstant || !b.IsConstant) return t < 0.5f ? a : b;
        return MinMaxCurve.Random(a.Min + (b.Min - a.Min) * t, a.Max + (b.Max - a.Max) * t);
    }
}
