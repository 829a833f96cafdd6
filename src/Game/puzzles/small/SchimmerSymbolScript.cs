using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.Puzzles;

/// <summary>A symbol revealed by a sliding mask (the material's mask offset: 1 hidden, 0 revealed).</summary>
public sealed class SchimmerSymbolScript : Behaviour
{
    /// <summary>The material float that slides the mask.</summary>
    public const string MaskOffsetY = "_MaskOffsetY";
    private const float HideSeconds = 0.1f;

    private static readonly Func<object, float> GetMask = static o => ((Material)o).GetFloat(MaskOffsetY);
    private static readonly Action<object, float> SetMask = static (o, v) => ((Material)o).SetFloat(MaskOffsetY, v);

    [EditorField] private SpriteRenderer? _mainRen = default;
    public AudioEmitter? SFX;
    [EditorField] private float _fadeInDuration = 1f;
    [EditorField] private Ease _ease = Ease.OutQuad;
    [EditorField] private float _delay = default;
    [NotSaved] private Sequence _seq;
    [NotSaved] private Material? _material;

    /// <summary>The mask's offset now: 1 hidden, 0 revealed.</summary>
    public float MaskOffset => _material?.GetFloat(MaskOffsetY) ?? 1f;

    protected override void OnStart()
    {
        if (_mainRen == null) Log.Error(PuzzleReport.Where(this) + ": the revealed symbol has no _mainRen", this);
        else
        {
            _material = _mainRen.Material;
            // The mask spans the sprite's own rectangle even when the sprite sits in an atlas.
            if (_mainRen.Sprite != null) _material.SetVector("_Rect", _mainRen.Sprite.GetNormalizedRect());
        }
        Hide();
    }

    public void Hide()
    {
        _seq.Kill();
        if (_material == null) return;
        _seq = Tweens.Sequence().Append(Tweens.To(_material, GetMask, SetMask, 1f, HideSeconds).SetTarget(_mainRen));
    }

    public void Show()
    {
        if (SFX != null) SFX.Play();
        _seq.Kill();
        if (_material == null) return;
        _seq = Tweens.Sequence().AppendInterval(_delay)
            .Append(Tweens.To(_material, GetMask, SetMask, 0f, _fadeInDuration).SetEase(_ease).SetTarget(_mainRen));
    }

    protected override void OnDestroy() => _seq.Kill();
}
