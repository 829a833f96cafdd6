/*
 * Animates one struct value by computing it from an absolute timeline position rather than from
 * the previous frame, so a position can be sought directly in either direction. Tweens rents an
 * instance and fills in its accessors and settings; RunStarting then captures the endpoints, which
 * Apply depends on. Goto writes the value before raising callbacks, and NextEventAfter reports the
 * next position where a callback may be due. Reset puts the settings back to defaults for the next
 * renter.
 */
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tweening;

/// <summary>A tween of one value of type <typeparamref name="T"/> through a getter and a setter.</summary>
internal sealed class TweenerCore<T> : TweenCore, ITweenerSettings where T : struct
{
    /// <summary>
    /// Resolved once per T; an unsupported T fails at first use of the closed type, wrapped in a
    /// TypeInitializationException.
    /// </summary>
    internal static readonly TweenMath<T> Ops = TweenMath<T>.Instance
        ?? throw new NotSupportedException($"Tweens of {typeof(T).Name} are not supported");

    internal float Duration;
    internal Ease Ease;
    internal FloatCurve? Curve;
    internal Func<float, float>? CurveFunction;
    internal TweenerMode Mode;
    internal StartMode StartMode;
    internal bool Relative;

    // Getter and setter either take the state object (no closure needed) or close over it.
    internal object? State;
    internal Func<object, T>? GetWithState;
    internal Action<object, T>? SetWithState;
    internal Func<T>? Get;
    internal Action<T>? Set;

    /// <summary>
    /// The value as requested: an end value or relative offset in Lerp mode, the strength in Punch
    /// and Shake.
    /// </summary>
    internal T EndSetting;
    internal T FromSetting;
    internal T Start;
    internal T End;

    internal int Vibrato;
    internal float Elasticity;
    internal bool FadeOut;
    internal uint Seed;

    internal override double LoopDuration => Duration < 0f ? 0 : Duration;

    /// <summary>
    /// The state pair wins over the closures, so a stale GetWithState left from an earlier use
    /// would hide a newly set Get.
    /// </summary>
    internal T Read() => GetWithState is not null ? GetWithState(State!) : Get!();

    internal void Write(T value)
    {
        if (SetWithState is not null) SetWithState(State!, value);
        else Set!(value);
    }

    internal override void Goto(double position, bool events)
    {
        if (!EnterGoto(ref position, out double old, events)) return;
        double total = TotalDuration;
        Position = position;
        Apply(position);
        if (events)
        {
            // A false result from Fire ends the step here, before any later callback or change to
            // Completed.
            if (!Fire(OnUpdate)) return;
            if (position > old && OnStepComplete is not null)
            {
                // One call per loop boundary crossed: a jump from loop 0 to loop 3 fires three
                // times. Moving backwards fires none.
                int before = LoopsDoneAt(old), after = LoopsDoneAt(position);
                for (int i = before; i < after; i++)
                    if (!Fire(OnStepComplete)) return;
            }
        }
        if (position >= total)
        {
            if (!Completed)
            {
                // Set before the callback runs. Seeking back below the total clears it, so
                // completion can fire again.
                Completed = true;
                if (events) Fire(OnComplete);
            }
        }
        else Completed = false;
    }

    internal override void Rewind()
    {
        // Before the start has run there is no captured Start to restore, so nothing is written.
        if (Started && !IsGone(Target)) Apply(0);
        Position = 0;
        Completed = false;
    }

    private protected override void RunStarting() => Capture();

    private void Capture()
    {
        T current = Read();
        if (Mode != TweenerMode.Lerp)
        {
            Start = current;
            return;
        }
        switch (StartMode)
        {
            case StartMode.FromValue:
                Start = FromSetting;
                End = Relative ? Ops.Add(FromSetting, EndSetting) : EndSetting;
                break;
            case StartMode.FromEnd:
                // With current 10 and a relative setting of 3, this runs from 13 back to 10.
                Start = Relative ? Ops.Add(current, EndSetting) : EndSetting;
                End = current;
                break;
            default:
                Start = current;
                End = Relative ? Ops.Add(current, EndSetting) : EndSetting;
                break;
        }
    }

    /// <summary>Writes the value at a timeline position.</summary>
    private void Apply(double position)
    {
        double d = LoopDuration;
        int loops = LoopCount;
        int loop;
        float t;
        double q = position - Delay;
        if (q < 0) q = 0;
        if (d <= 0)
        {
            loop = loops < 0 ? 0 : loops - 1;
            t = 1f;
        }
        else
        {
            // LoopEps pushes a position just short of a boundary into the next loop; q - n * d may
            // then be slightly negative, hence the clamp to 0 below.
            double n = Math.Floor(q / d + LoopEps);
            if (loops >= 0 && n >= loops)
            {
                // Past the end, hold the last loop at its end instead of opening a new one: 3
                // loops of 2 s at q = 6 give loop 2, t = 1.
                loop = loops - 1;
                t = 1f;
            }
            else
            {
                loop = (int)n;
                t = (float)Math.Max((q - n * d) / d, 0);
            }
        }
        // Odd loops run backwards, so a two-loop yoyo finishes at t = 0, on its start value.
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;

        switch (Mode)
        {
            case TweenerMode.Punch:
                Write(Ops.Add(Start, Ops.Scale(EndSetting, PunchWave(t))));
                break;
            case TweenerMode.Shake:
                Write(Ops.Add(Start, ShakeOffset(t)));
                break;
            default:
            {
                T v = Ops.Lerp(Start, End, EaseAt(t));
                // Each finished loop shifts the range by its full length: from 2 to 5, loop 2 at
                // eased 0.5 gives 3.5 + 6 = 9.5.
                if (LoopType == LoopType.Incremental && loop > 0)
                    v = Ops.Add(v, Ops.Scale(Ops.Subtract(End, Start), loop));
                Write(v);
                break;
            }
        }
    }

    internal float EaseAt(float t)
    {
        if (Curve is not null) return Curve.Evaluate(t);
        if (CurveFunction is not null) return CurveFunction(t);
        return Easing.Evaluate(Ease, t);
    }

    // Swings out Vibrato times, each swing smaller; swings behind the start are scaled by Elasticity.
    private float PunchWave(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        // Vibrato counts half waves. With Vibrato 2 and Elasticity 0.5, t = 0.25 gives 0.75 and t
        // = 0.75 gives -0.125.
        float s = MathF.Sin(MathF.PI * Math.Max(1, Vibrato) * t);
        if (s < 0f) s *= Elasticity;
        return s * (1f - t);
    }

    // Straight moves between random offsets, Vibrato a second, starting and ending at the start value.
    private T ShakeOffset(float t)
    {
        if (t <= 0f || t >= 1f) return default;
        // At least two segments, so there is an inner point to move to. Vibrato 10 over 0.5 s
        // gives 5; t = 0.5 then lies halfway between points 2 and 3.
        int n = Math.Max(2, (int)MathF.Round(Math.Max(1, Vibrato) * Duration));
        float x = t * n;
        int i = (int)x;
        float f = x - i;
        return Ops.Lerp(ShakePoint(i, n), ShakePoint(i + 1, n), f);
    }

    private T ShakePoint(int i, int n)
    {
        if (i <= 0 || i >= n) return default;
        float fade = FadeOut ? 1f - i / (float)n : 1f;
        // Seeding by index gives a point the same seed as the end of one segment and the start of
        // the next.
        return Ops.Scale(Ops.Jitter(EndSetting, Seed + (uint)i * 7919u), fade);
    }

    void ITweenerSettings.SetEase(Ease ease, FloatCurve? curve, Func<float, float>? function)
    {
        Ease = ease;
        Curve = curve;
        CurveFunction = function;
    }

    void ITweenerSettings.SetRelative(bool relative) => Relative = relative;

    void ITweenerSettings.SetFromEnd() => StartMode = StartMode.FromEnd;

    internal override double NextEventAfter(double position)
    {
        if (OnStart is null && OnStepComplete is null && OnComplete is null) return double.PositiveInfinity;
        if (position < 0) position = 0;
        // The end of the delay counts as an event position of its own.
        if (position < Delay - SequenceCore.Eps) return Delay;
        double d = LoopDuration;
        double total = TotalDuration;
        if (d <= 0) return double.PositiveInfinity;
        double n = Math.Floor((position - Delay) / d) + 1;
        double e = Delay + n * d;
        // Skips a boundary the position already sits on, within Eps, so the caller advances: delay
        // 1, duration 2, position just under 3 gives 5.
        if (e <= position + SequenceCore.Eps) e += d;
        return e > total + SequenceCore.Eps ? double.PositiveInfinity : e;
    }

    internal override void ReturnToPool(TweenSystem system) => system.ReturnTweener(this);

    internal override void Reset()
    {
        // References are dropped too, so an idle pooled tween does not keep targets or closures
        // alive.
        base.Reset();
        Duration = 0f;
        Ease = Ease.Unset;
        Curve = null;
        CurveFunction = null;
        Mode = TweenerMode.Lerp;
        StartMode = StartMode.Current;
        Relative = false;
        State = null;
        GetWithState = null;
        SetWithState = null;
        Get = null;
        Set = null;
        EndSetting = FromSetting = Start = End = default;
        Vibrato = 10;
        Elasticity = 1f;
        FadeOut = true;
        Seed = 0;
    }
}
