using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;

namespace Lorestone.Showcase;

/// <summary>
/// Starts the tween showcase's loops: a row of lights racing with different easings, a light that
/// beats in scale and colour, and one that shakes in bursts on real time.
/// </summary>
public sealed class TweenShowcase : Behaviour
{
    private static readonly Func<object, Color> GetColor = static o => ((SpriteRenderer)o).Color;
    private static readonly Action<object, Color> SetColor = static (o, c) => ((SpriteRenderer)o).Color = c;

    /// <summary>The racing lights, one per easing.</summary>
    public List<Transform?> Racers = new();
    /// <summary>Each racer's easing; <see cref="Ease.Custom"/> uses <see cref="CustomCurve"/>.</summary>
    public List<Ease> Eases = new();
    public FloatCurve CustomCurve = new(new FloatCurveKey(0, 0), new FloatCurveKey(1, 1));
    /// <summary>Where the racers run to, in x.</summary>
    public float FinishX = 4.5f;
    public SpriteRenderer? Heart;
    public Color HeartColdColor = Color.White;
    public Transform? Shaky;

    protected override void OnStart()
    {
        for (int i = 0; i < Racers.Count; i++)
        {
            if (Racers[i] is not { } racer) continue;
            var move = racer.MoveTo(new Vector2(FinishX, racer.Position.Y), 1.6f);
            var ease = i < Eases.Count ? Eases[i] : Ease.Unset;
            if (ease == Ease.Custom) move.SetEase(CustomCurve);
            else move.SetEase(ease);
            Tweens.Sequence().AppendInterval(0.3f).Append(move).AppendInterval(0.3f).SetLoops(-1, LoopType.Yoyo);
        }

        if (Heart is not null)
            Tweens.Sequence()
                .Append(Heart.Transform.PunchScale(new Vector3(0.8f), 0.6f, vibrato: 6, elasticity: 0.5f))
                .Join(Tweens.To(Heart, GetColor, SetColor, HeartColdColor, 0.6f).SetEase(Ease.InOutSine))
                .AppendInterval(0.4f)
                .SetLoops(-1, LoopType.Yoyo);

        if (Shaky is not null)
            Tweens.Sequence()
                .Append(Shaky.ShakePosition(new Vector3(0.35f, 0.35f, 0), 0.8f, vibrato: 18))
                .Join(Shaky.PunchRotation(25f, 0.8f))
                .AppendInterval(0.7f)
                .SetLoops(-1)
                .SetUnscaled();
    }
}
