using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.Effects;

/// <summary>
/// A plant on the wind shader: <see cref="Shake"/> blows a gust through it (the wind leans toward
/// <see cref="TargetDirection"/> and swells to <see cref="TargetScale"/>, then falls back to the calm values).
/// </summary>
public sealed class ShakeVegetation : Behaviour
{
    public const string WindScaleProperty = "_WindScale";
    public const string WindDirectionProperty = "_WindDirection";

    private static readonly Func<object, Vector2> GetDirection = static o => ((ShakeVegetation)o)._tempDirection;
    private static readonly Action<object, Vector2> SetDirection = static (o, v) => ((ShakeVegetation)o).WriteDirection(v);
    private static readonly Func<object, float> GetScale = static o => ((ShakeVegetation)o)._tempScale;
    private static readonly Action<object, float> SetScale = static (o, v) => ((ShakeVegetation)o).WriteScale(v);

    /// <summary>Wind direction during a shake.</summary>
    public Vector2 TargetDirection = new(1f, 0f);
    /// <summary>Wind direction at rest.</summary>
    public Vector2 OriginalDirection = new(1f, 0f);
    /// <summary>Wind strength at the height of a shake.</summary>
    public float TargetScale = 2f;
    /// <summary>Wind strength at rest.</summary>
    public float OriginalScale = 0.3f;

    [NotSaved] private Material? _matBG;
    [NotSaved] private Sequence _seq;
    [NotSaved] private Vector2 _tempDirection;
    [NotSaved] private float _tempScale;

    /// <summary>The renderer's own material (taken on first use); null without a renderer.</summary>
    public Material? Material
    {
        get
        {
            if (_matBG is null && GetComponent<Renderer>() is { } renderer) _matBG = renderer.Material;
            return _matBG;
        }
    }

    /// <summary>The wind strength last written.</summary>
    public float CurrentScale => _tempScale;

    /// <summary>The wind direction last written.</summary>
    public Vector2 CurrentDirection => _tempDirection;

    protected override void OnCreate()
    {
        if (Material is null)
        {
            Log.Error(SceneObject.Path + ": ShakeVegetation needs a renderer on its object; it does nothing", this);
            return;
        }
        _tempDirection = OriginalDirection;
        _tempScale = OriginalScale;
        WriteScale(OriginalScale);
    }

    /// <summary>
    /// A gust of two phases of <paramref name="duration"/> each: toward the target direction and strength,
    /// then back to the calm ones. A second call starts another gust without stopping the first.
    /// </summary>
    public void Shake(float duration)
    {
        if (Material is null) return;
        if (!(duration >= 0f))
        {
            Log.Warning(SceneObject.Path + ": ShakeVegetation.Shake needs a duration of 0 or more, not " + duration, this);
            return;
        }
        _seq = Tweens.Sequence()
            .Append(Tweens.To(this, GetDirection, SetDirection, TargetDirection, duration))
            .Join(Tweens.To(this, GetScale, SetScale, TargetScale, duration).From(OriginalScale).SetEase(Ease.OutSine))
            .Append(Tweens.To(this, GetScale, SetScale, OriginalScale, duration).From(TargetScale).SetEase(Ease.OutSine))
            .Join(Tweens.To(this, GetDirection, SetDirection, OriginalDirection, duration))
            .SetTarget(this);
    }

    /// <summary>True while a gust runs.</summary>
    public bool IsShaking => _seq.IsActive;

    private void WriteDirection(Vector2 direction)
    {
        _tempDirection = direction;
        Write();
    }

    private void WriteScale(float scale)
    {
        _tempScale = scale;
        Write();
    }

    private void Write()
    {
        if (_matBG is null) return;
        _matBG.SetFloat(WindScaleProperty, _tempScale);
        _matBG.SetVector(WindDirectionProperty, new Vector4(_tempDirection.X, _tempDirection.Y, 0f, 0f));
    }
}
