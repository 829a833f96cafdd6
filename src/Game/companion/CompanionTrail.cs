using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Tavrin;

namespace Lorestone.Game.Companion;

/// <summary>
/// The companion's trail while it flies: particles whose rate follows its speed, and a screen-space
/// distortion sprite that samples the distortion camera's picture. Blocking the distortion keeps the
/// camera and the sprite out while the particles still follow the flights.
/// </summary>
public sealed class CompanionTrail : Behaviour
{
    /// <summary>The distortion sprite.</summary>
    public SpriteRenderer? Ren;
    public ParticleSystem? MainTrailParticles;
    public ParticleSystem? NewTargetParticles;
    public float MaxDistortionAlpha = 1f;
    public bool BlockDistortion;
    [NotSaved] private float _min;
    [NotSaved] private float _max = 1f;
    [NotSaved] public Color col = Color.White;
    [NotSaved] private CompanionCamera? _cam;
    [NotSaved] private bool _active;
    [NotSaved] private float _originalEmissionRate;
    [NotSaved] private bool _setUp;
    private const string _rtString = "_RenderTex";

    public bool IsActive => _active;

    protected override void OnStart() => Setup();

    private void Setup()
    {
        if (_setUp) return;
        _setUp = true;
        col = Color.White;
        _cam = Objects.FindFirst<CompanionCamera>();
        if (MainTrailParticles != null) _originalEmissionRate = MainTrailParticles.EmissionRateOverDistance;
        SetAlpha(0f);
    }

    private void SetAlpha(float a)
    {
        col = col.WithAlpha(a);
        if (Ren != null) Ren.Color = col;
    }

    public void ToggleOnTrails()
    {
        Setup();
        if (_active) return;
        _active = true;
        if (BlockDistortion) return;
        if (_cam == null) _cam = Objects.FindFirst<CompanionCamera>();
        // Alpha first: the camera checks its viewers as it switches on.
        SetAlpha(MaxDistortionAlpha);
        if (_cam != null)
        {
            if (Ren != null) _cam.AddViewer(Ren);
            _cam.ToggleCamera(true);
            if (Ren != null) Ren.Material.SetTexture(_rtString, _cam.GetActiveTex());
        }
    }

    public void ToggleOffTrails()
    {
        if (!_active) return;
        _active = false;
        if (BlockDistortion) return;
        if (_cam != null)
        {
            if (Ren != null) _cam.RemoveViewer(Ren);
            _cam.ToggleCamera(false);
        }
        SetAlpha(0f);
        if (Ren != null) Ren.Enabled = true;
    }

    /// <summary>The trail's rate over distance follows the companion's step length.</summary>
    public void SetCompanionSpeed(float stepLength)
    {
        if (MainTrailParticles == null) return;
        MainTrailParticles.EmissionRateOverDistance = _originalEmissionRate * TavrinExtensions.Map(stepLength, _min, _max, 0.7f, 1.6f);
    }

    public void PlayNewTargetParticles()
    {
        if (NewTargetParticles != null) NewTargetParticles.Play();
    }

    public void ToggleDistortionRenderer(bool on)
    {
        if (Ren != null) Ren.Enabled = on;
    }

    /// <summary>The range of the companion's step length that the trail's rate spans.</summary>
    public void SetMinMax(float min, float max)
    {
        _min = min;
        _max = max;
    }

    /// <summary>Keeps the distortion out of the next flights; fully also switches it off now.</summary>
    public void SetBlockDistortion(bool block, bool andDisableFully)
    {
        BlockDistortion = block;
        if (!andDisableFully) return;
        if (_cam == null) _cam = Objects.FindFirst<CompanionCamera>();
        if (_cam != null) _cam.ToggleCamera(false);
        SetAlpha(0f);
        if (Ren != null) Ren.Enabled = false;
    }

    public void EasyBlockDistortion()
    {
        BlockDistortion = true;
        if (Ren != null) Ren.Enabled = false;
    }
}
