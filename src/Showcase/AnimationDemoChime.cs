using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Timeline;
using Lorestone.Engine.Tweening;

namespace Lorestone.Showcase;

/// <summary>Hears the crystal timeline's "Chime" markers and sends a fading ring out from the crystal named by the marker's value.</summary>
public sealed class AnimationDemoChime : Component, ITimelineNotificationReceiver
{
    public SpriteRenderer[] Rings = Array.Empty<SpriteRenderer>();

    public void OnTimelineNotification(TimelinePlayer player, int origin, TimelineNotification notification)
    {
        if (notification.Name != "Chime") return;
        int i = (int)notification.Value;
        if (i < 0 || i >= Rings.Length) return;
        var ring = Rings[i];
        ring.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        ring.Color = ring.Color.WithAlpha(0.9f);
        ring.Transform.ScaleTo(3f, 1.1f).SetEase(Ease.OutQuint);
        Tweens.To(ring, static r => ((SpriteRenderer)r).Color.A, static (r, a) => { var s = (SpriteRenderer)r; s.Color = s.Color.WithAlpha(a); }, 0f, 1.1f).SetEase(Ease.OutSine);
    }
}
