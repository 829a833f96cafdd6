/*
 * Builds a scene of endlessly looping tweens in one call to Build. Each light comes from the Light
 * helper, which makes an additive glow sprite; its tween then goes into a sequence that loops with
 * -1. No reference to a sequence is kept, so once Build returns the tween system alone drives the
 * motion. Colour has no ready-made tween here, so it goes through the two static accessors.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;

namespace Lorestone.Showcase;

/// <summary>Shows the tweening library: a row of lights racing with different easings, a pulsing, colour-shifting light and a shaking one.</summary>
public sealed class TweenDemo : IDemoScene
{
    /// <summary>
    /// The tween passes its target back as a plain object, so these work only when the target given
    /// to Tweens.To is a SpriteRenderer; another type would fail at the cast. Being static, they
    /// capture nothing.
    /// </summary>
    private static readonly Func<object, Color> GetColor = static o => ((SpriteRenderer)o).Color;
    private static readonly Action<object, Color> SetColor = static (o, c) => ((SpriteRenderer)o).Color = c;

    public string Name => "Tween";

    public void Build(Scene scene)
    {
        var rs = EngineContext.Require().RequireSystem<RenderSystem>();
        var cam = DemoStage.FlatCamera(scene, 5f, Color.FromHex("#0B1026"));
        var camObj = cam.SceneObject;

        var orb = rs.LoadSprite("art/glow.svg#orb", 260f);
        Ease[] eases = [Ease.Linear, Ease.InOutSine, Ease.Unset, Ease.OutBounce, Ease.OutElastic, Ease.InOutBack, Ease.InExpo, Ease.Custom];
        // The curve doubles back: over the 11 units from -6.5 to 4.5, the light reaches x = 2.3 at
        // 40% of the time, retreats to -4.3 at 60%, then finishes.
        var custom = new FloatCurve(new FloatCurveKey(0, 0), new FloatCurveKey(0.4f, 0.8f), new FloatCurveKey(0.6f, 0.2f), new FloatCurveKey(1, 1));
        for (int i = 0; i < eases.Length; i++)
        {
            // Rows run downwards from 3.8 to -2.85 for the eight easings; more rows need a smaller
            // step or a taller view.
            float y = 3.8f - i * 0.95f;
            var track = Light(scene, orb, $"Track{i}", new Vector3(0, y, 1), Color.FromHex("#FFF1C9").WithAlpha(0.08f), 0.35f);
            // Replaces the even scale Light set, stretching the round glow into a thin strip.
            track.Transform.LocalScale = new Vector3(40f, 0.1f, 1f);
            var light = Light(scene, orb, $"Eased{i}", new Vector3(-6.5f, y, 0), i % 2 == 0 ? Color.FromHex("#FFD9A0") : Color.FromHex("#6FF2E0"), 1f);
            var move = light.Transform.MoveTo(new Vector2(4.5f, y), 1.6f);
            // The enum value carries no curve, so the custom row passes the curve itself.
            if (eases[i] == Ease.Custom) move.SetEase(custom);
            else move.SetEase(eases[i]);
            // One pass takes 0.3 + 1.6 + 0.3 = 2.2 s, the same in each row, so the lights keep in
            // step and only their easing sets them apart.
            Tweens.Sequence().AppendInterval(0.3f).Append(move).AppendInterval(0.3f).SetLoops(-1, LoopType.Yoyo);
        }

        // A light that beats: a punch of its scale, and a colour that swings between warm and cold.
        var heart = Light(scene, orb, "Heart", new Vector3(6.3f, 1.8f, 0), Color.FromHex("#F08A3C"), 2.2f);
        var heartRenderer = heart.GetComponent<SpriteRenderer>()!;
        Tweens.Sequence()
            .Append(heart.Transform.PunchScale(new Vector3(0.8f), 0.6f, vibrato: 6, elasticity: 0.5f))
            .Join(Tweens.To(heartRenderer, GetColor, SetColor, Color.FromHex("#3CC6C0"), 0.6f).SetEase(Ease.InOutSine))
            .AppendInterval(0.4f)
            .SetLoops(-1, LoopType.Yoyo);

        // A light that shakes in bursts, on real time.
        var shaky = Light(scene, orb, "Shaky", new Vector3(6.3f, -2.2f, 0), Color.FromHex("#FFF6E0"), 1.6f);
        // The shake and the turn both last 0.8 s and run together; with the pause a loop takes 1.5
        // s.
        Tweens.Sequence()
            .Append(shaky.Transform.ShakePosition(new Vector3(0.35f, 0.35f, 0), 0.8f, vibrato: 18))
            .Join(shaky.Transform.PunchRotation(25f, 0.8f))
            .AppendInterval(0.7f)
            .SetLoops(-1)
            .SetUnscaled();
    }

    private static SceneObject Light(Scene scene, Sprite sprite, string name, Vector3 position, Color color, float scale)
    {
        var o = new SceneObject(name, scene);
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = color;
        r.Blend = BlendMode.Additive;
        return o;
    }
}
