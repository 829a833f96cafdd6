using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;
using Lorestone.Engine.UI;

namespace Lorestone.Game.Effects;

/// <summary>
/// One ring pulse on its image: the ring grows from <see cref="StartScale"/> to <see cref="MaxScale"/>
/// while it fades in over the first half and out over the second. In the world (no UI image) the
/// object's sprite renderer is the ring.
/// </summary>
public sealed class RingExpandHighlighter : Behaviour
{
    private static readonly Func<object, float> GetSpriteAlpha = static o => ((SpriteRenderer)o).Color.A;
    private static readonly Action<object, float> SetSpriteAlpha = static (o, a) => { var s = (SpriteRenderer)o; s.Color = s.Color.WithAlpha(a); };

    public float StartScale = 0.2f;
    public float MaxScale = 1.2f;
    /// <summary>Seconds of one pulse.</summary>
    public float Duration = 0.3f;
    public Ease ScaleEase = Ease.OutSine;
    public Ease FadeInEase = Ease.OutSine;
    public Ease FadeOutEase = Ease.InSine;

    [NotSaved] private Image? _img;
    [NotSaved] private SpriteRenderer? _sprite;
    [NotSaved] private Sequence _seq;

    /// <summary>True while a pulse plays.</summary>
    public bool IsPlaying => _seq.IsActive;

    /// <summary>Plays one pulse, restarting from the small, clear ring when one is under way.</summary>
    public void PlayAnimation()
    {
        if (_img == null && _sprite == null)
        {
            _img = GetComponent<Image>();
            if (_img == null) _sprite = GetComponent<SpriteRenderer>();
            if (_img == null && _sprite == null)
            {
                Log.Warning(SceneObject.Path + ": RingExpandHighlighter has no image to pulse", this);
                return;
            }
        }
        _seq.Kill();
        float half = Duration * 0.5f;
        Transform.LocalScale = new Vector3(StartScale, StartScale, Transform.LocalScale.Z);
        _seq = Tweens.Sequence()
            .Insert(0f, Transform.ScaleTo(new Vector3(MaxScale, MaxScale, Transform.LocalScale.Z), Duration).SetEase(ScaleEase))
            .Insert(0f, FadeTo(1f, half).From(0f).SetEase(FadeInEase))
            .Insert(half, FadeTo(0f, half).SetEase(FadeOutEase))
            .SetTarget(this);
        SetAlpha(0f);
    }

    private Tween FadeTo(float alpha, float duration) =>
        _img != null ? _img.FadeTo(alpha, duration) : Tweens.To(_sprite!, GetSpriteAlpha, SetSpriteAlpha, alpha, duration);

    private void SetAlpha(float alpha)
    {
        if (_img != null) _img.Color = _img.Color.WithAlpha(alpha);
        else if (_sprite != null) _sprite.Color = _sprite.Color.WithAlpha(alpha);
    }
}
