using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;

namespace Lorestone.Showcase;

/// <summary>A lamp in the playground that flares up and dies down when something triggers it.</summary>
public sealed class PlaygroundLamp : Behaviour
{
    /// <summary>The glow that flares.</summary>
    public SpriteRenderer? Glow;
    /// <summary>Alpha at rest.</summary>
    public float RestAlpha = 0.25f;
    /// <summary>Alpha at the peak of a flash.</summary>
    public float FlashAlpha = 1f;
    /// <summary>Seconds a flash takes to die down.</summary>
    public float Duration = 0.9f;

    private Sequence _flash;
    private static readonly Func<object, float> GetAlpha = static o => ((SpriteRenderer)o).Color.A;
    private static readonly Action<object, float> SetAlpha = static (o, a) => { var s = (SpriteRenderer)o; s.Color = s.Color.WithAlpha(a); };

    /// <summary>How many times the lamp has flashed.</summary>
    public int FlashCount { get; private set; }

    protected override void OnStart()
    {
        if (Glow is not null) Glow.Color = Glow.Color.WithAlpha(RestAlpha);
    }

    /// <summary>Flares the lamp up and lets it die down.</summary>
    public void Flash()
    {
        FlashCount++;
        if (Glow is null) return;
        _flash.Kill();
        _flash = Tweens.Sequence()
            .Append(Tweens.To(Glow, GetAlpha, SetAlpha, FlashAlpha, 0.08f).SetEase(Ease.OutQuad))
            .Append(Tweens.To(Glow, GetAlpha, SetAlpha, RestAlpha, Duration).SetEase(Ease.InOutSine));
    }

    protected override void OnDestroy() => _flash.Kill();
}
