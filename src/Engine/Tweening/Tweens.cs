using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tweening;

/// <summary>
/// Makes and controls tweens on the runtime current on this thread. A tween starts playing at
/// once and is advanced in the frame's tween pass (after updates and routines); one made inside a
/// tween callback first moves in the next frame.
/// </summary>
public static class Tweens
{
    private static TweenSystem System => EngineContext.Require().RequireSystem<TweenSystem>();

    /// <summary>Tweens a value read and written through closures to an end value.</summary>
    public static Tween To<T>(Func<T> getter, Action<T> setter, T endValue, float duration) where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = System.RentTweener<T>();
        t.Get = getter;
        t.Set = setter;
        return Setup(t, endValue, duration, null);
    }

    /// <summary>
    /// Tweens a property of <paramref name="target"/> through static getter and setter delegates that
    /// receive the target (no closure, so nothing is allocated). The target is the tween's target for
    /// kill by target, and the tween stops quietly once it is a destroyed engine object.
    /// </summary>
    public static Tween To<T>(object target, Func<object, T> getter, Action<object, T> setter, T endValue, float duration) where T : struct
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = System.RentTweener<T>();
        t.State = target;
        t.GetWithState = getter;
        t.SetWithState = setter;
        return Setup(t, endValue, duration, target);
    }

    /// <summary>Tweens a plain value from one number to another, handing each value to a callback.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var t = System.RentTweener<float>();
        t.State = onValue;
        t.GetWithState = static _ => 0f;
        t.SetWithState = static (s, v) => ((Action<float>)s)(v);
        t.StartMode = StartMode.FromValue;
        t.FromSetting = from;
        return Setup(t, to, duration, null);
    }

    /// <summary>Swings a property out by <paramref name="punch"/> and back, <paramref name="vibrato"/> swings dying away; swings behind the start are scaled by <paramref name="elasticity"/> (0..1).</summary>
    public static Tween Punch<T>(object target, Func<object, T> getter, Action<object, T> setter, T punch, float duration, int vibrato = 10, float elasticity = 1f) where T : struct
    {
        var tw = To(target, getter, setter, punch, duration);
        var t = (TweenerCore<T>)tw.Core!;
        t.Mode = TweenerMode.Punch;
        t.Vibrato = Math.Max(vibrato, 1);
        t.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        return tw;
    }

    /// <summary>Shakes a property by random offsets up to <paramref name="strength"/> per channel, <paramref name="vibrato"/> moves a second, settling at the start (fading out unless told not to).</summary>
    public static Tween Shake<T>(object target, Func<object, T> getter, Action<object, T> setter, T strength, float duration, int vibrato = 10, bool fadeOut = true) where T : struct
    {
        var tw = To(target, getter, setter, strength, duration);
        var t = (TweenerCore<T>)tw.Core!;
        t.Mode = TweenerMode.Shake;
        t.Vibrato = Math.Max(vibrato, 1);
        t.FadeOut = fadeOut;
        t.Seed = (uint)EngineContext.Require().Random.Range(0, int.MaxValue);
        return tw;
    }

    /// <summary>Makes an empty sequence; append, join and insert into it right away.</summary>
    public static Sequence Sequence() => new(System.RentSequence());

    /// <summary>Calls back after a delay, on real time unless <paramref name="realTime"/> is false.</summary>
    public static Tween DelayedCall(float seconds, Action callback, bool realTime = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = System.RentSequence();
        s.Add(Math.Max(seconds, 0f), null, callback);
        s.Unscaled = realTime;
        return new Tween(s);
    }

    /// <summary>Kills every tween, by default without completing; returns how many.</summary>
    public static int KillAll(bool complete = false) => System.KillAll(complete);

    /// <summary>Kills the tweens of a target, by default without completing; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => System.KillTarget(target, complete);

    /// <summary>True if a live tween animates the target.</summary>
    public static bool IsTweening(object target) => System.IsTweening(target);

    /// <summary>Sets how many tweens and sequences fit before the pool grows (it grows with one warning past that).</summary>
    public static void SetCapacity(int tweens, int sequences) => System.SetCapacity(tweens, sequences);

    private static Tween Setup<T>(TweenerCore<T> t, T endValue, float duration, object? target) where T : struct
    {
        t.EndSetting = endValue;
        t.Duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
        t.Target = target;
        return new Tween(t);
    }
}
