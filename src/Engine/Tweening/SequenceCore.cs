namespace Lorestone.Engine.Tweening;

/// <summary>
/// A timeline of nested tweens and callbacks. A step is cut at every start and end of an entry, so a
/// long frame fires what it passes once each, in time order (entries at the same time in the order
/// they were added; backwards in reverse).
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    internal readonly List<SequenceItem> Items = new();
    internal double Length;
    internal double LastStart;
    internal double MinLength; // what intervals asked for, whatever the entries

    // Times closer than this count as the same moment (sums of float times do not meet exactly).
    internal const double Eps = 1e-9;

    private int _loopsDone;        // loops whose end has been reported
    private int _loop = -1;        // the loop the entries are set up for
    private bool _inclusiveStart;  // a fresh loop fires what sits at its very start
    private double _inner;         // time inside the current loop, in the entries' own direction
    private int _resumeIndex = -1; // the entry to go on from after a callback stopped a step
    private double _resumeFrom, _resumeTo;
    private bool _resumeInclusive;

    internal override double LoopDuration => Length;

    internal void Add(double start, TweenCore? child, Action? callback)
    {
        if (start < 0) start = 0;
        var item = new SequenceItem(start, child, callback);
        Items.Add(item);
        LastStart = start;
        double end = start + item.Length;
        if (end > Length) Length = end;
    }

    internal void ShiftAll(double by)
    {
        for (int i = 0; i < Items.Count; i++) Items[i] = Items[i] with { Start = Items[i].Start + by };
        LastStart += by;
        Length += by;
        MinLength += by;
    }

    internal void AddInterval(double seconds)
    {
        Length += seconds;
        MinLength = Length;
    }

    /// <summary>Works the length out again after a nested entry's delay or loops changed.</summary>
    internal void Recalculate()
    {
        double length = MinLength;
        for (int i = 0; i < Items.Count; i++)
        {
            double end = Items[i].Start + Items[i].Length;
            if (end > length) length = end;
        }
        Length = length;
        (Parent as SequenceCore)?.Recalculate();
    }

    internal override void Goto(double position, bool events)
    {
        if (!EnterGoto(ref position, out double old, events)) return;
        double total = TotalDuration;

        double d = Length;
        int loops = LoopCount;
        double q0 = Math.Max(old - Delay, 0), q1 = Math.Max(position - Delay, 0);

        if (d <= 0)
        {
            // Everything sits at time 0: one pass fires it, then each loop is done at once.
            if (_loop < 0 || HasResume)
            {
                if (_loop < 0) EnterLoop(0);
                Sweep(0, 0, events);
                if (Stopped && events) return;
            }
            Position = position;
            if (position >= Delay) FinishLoops(loops < 0 ? 0 : loops - 1, events);
            if (events && !Stopped) Fire(OnUpdate);
            return;
        }

        if (q1 >= q0)
        {
            double q = q0;
            int prevK = int.MinValue;
            while (true)
            {
                // A time a hair before a loop's end counts as the next loop's start, so sums of
                // frame times cannot bring a finished loop back.
                int k = (int)Math.Floor(q / d + LoopEps);
                if (loops >= 0 && k >= loops) k = loops - 1;
                if (HasResume && _loop >= 0 && k == _loop + 1 && _loopsDone <= _loop) k = _loop; // stopped right at a loop's end
                if (prevK != int.MinValue && k <= prevK) k = prevK + 1;
                prevK = k;
                if (k != _loop) EnterLoop(k);
                double loopStart = k * d, loopEnd = loopStart + d;
                double segEnd = Math.Min(q1, loopEnd);
                bool endsLoop = segEnd >= loopEnd - LoopEps * d;
                double u0 = Math.Max(q - loopStart, 0), u1 = endsLoop ? d : Math.Max(segEnd - loopStart, u0);
                SweepLoop(k, u0, u1, events);
                if (events && Stopped) { Position = Delay + loopStart + Outer(k, _inner); return; }
                q = segEnd;
                Position = Delay + q;
                if (endsLoop && _loopsDone <= k)
                {
                    _loopsDone = k + 1;
                    if (events && !Fire(OnStepComplete)) return;
                    if (loops >= 0 && k == loops - 1)
                    {
                        FinishLoops(k, events);
                        break;
                    }
                }
                if (q >= q1) break;
            }
        }
        else
        {
            double q = q0;
            int prevK = int.MaxValue;
            while (true)
            {
                int k = (int)Math.Ceiling(q / d - LoopEps) - 1;
                if (k < 0) k = 0;
                if (loops >= 0 && k >= loops) k = loops - 1;
                if (prevK != int.MaxValue && k >= prevK) k = prevK - 1;
                if (k < 0) break;
                prevK = k;
                if (k != _loop) EnterLoopAtEnd(k);
                if (_loopsDone > k) _loopsDone = k;
                double loopStart = k * d;
                double segEnd = Math.Max(q1, loopStart);
                double u0 = Math.Min(q - loopStart, d), u1 = segEnd <= loopStart + LoopEps * d ? 0 : Math.Min(segEnd - loopStart, u0);
                SweepLoop(k, u0, u1, events);
                if (events && Stopped) { Position = Delay + loopStart + Outer(k, _inner); return; }
                q = segEnd;
                Position = Delay + q;
                if (q <= q1) break;
            }
            Completed = false;
        }
        if (events && !Stopped) Fire(OnUpdate);
    }

    private void FinishLoops(int lastLoop, bool events)
    {
        _ = lastLoop;
        if (Completed) return;
        Completed = true;
        if (events) Fire(OnComplete);
    }

    // Inner time of loop k back to loop-local time.
    private double Outer(int k, double inner) => Forward(k) ? inner : Length - inner;

    private bool Forward(int k) => !(LoopType == LoopType.Yoyo && (k & 1) == 1);

    private void SweepLoop(int k, double u0, double u1, bool events)
    {
        if (Forward(k)) Sweep(u0, u1, events);
        else Sweep(Length - u0, Length - u1, events);
    }

    // Sets up the entries for loop k reached going forwards.
    private void EnterLoop(int k)
    {
        if (_loop >= 0 && LoopType != LoopType.Yoyo)
            for (int i = Items.Count - 1; i >= 0; i--) Items[i].Child?.Rewind();
        _inclusiveStart = _loop < 0 || LoopType != LoopType.Yoyo;
        _loop = k;
        _inner = Forward(k) ? 0 : Length;
    }

    // Sets up the entries for loop k reached going backwards (from its end).
    private void EnterLoopAtEnd(int k)
    {
        if (LoopType != LoopType.Yoyo)
        {
            for (int i = 0; i < Items.Count; i++)
            {
                var c = Items[i].Child;
                if (c is not null && !c.Killed) c.Goto(c.TotalDuration, false);
            }
        }
        _inclusiveStart = false;
        _loop = k;
        _inner = Forward(k) ? Length : 0;
    }

    // Moves the entries' own time from a to b, cut at every entry boundary in between.
    private void Sweep(double a, double b, bool events)
    {
        var items = Items;
        bool inclusive = _inclusiveStart;
        _inclusiveStart = false;
        double t = a;
        if (b >= a)
        {
            if (_resumeIndex >= 0)
            {
                // A callback stopped the last step part way through a moment: finish that moment first.
                int from = _resumeIndex;
                _resumeIndex = -1;
                if (!ForwardPass(from, _resumeFrom, _resumeTo, _resumeInclusive, events)) return;
                if (_resumeTo > t) t = _resumeTo;
                inclusive = false;
                if (t >= b) return;
            }
            do
            {
                // A fresh loop first settles what sits exactly at its start, then moves on.
                double next = inclusive ? t : b;
                if (!inclusive)
                {
                    for (int i = 0; i < items.Count; i++)
                    {
                        var it = items[i];
                        double s = it.Start, e = s + it.Length;
                        if (s > t + Eps && s < next) next = s;
                        if (e > t + Eps && e < next) next = e;
                        // Cut at what a running nested entry fires too, so it interleaves with its siblings.
                        if (it.Child is { Killed: false } c && s <= t + Eps && e > t + Eps)
                        {
                            double ce = s + c.NextEventAfter(t - s);
                            if (ce > t + Eps && ce < next) next = ce;
                        }
                    }
                }
                if (!ForwardPass(0, t, next, inclusive, events)) return;
                t = next;
                _inner = t;
                if (inclusive) { inclusive = false; continue; }
            } while (t < b);
        }
        else
        {
            _resumeIndex = -1;
            do
            {
                double next = b;
                for (int i = 0; i < items.Count; i++)
                {
                    double s = items[i].Start, e = s + items[i].Length;
                    if (s < t - Eps && s > next) next = s;
                    if (e < t - Eps && e > next) next = e;
                }
                for (int i = items.Count - 1; i >= 0; i--)
                {
                    var it = items[i];
                    if (it.Child is { } c)
                    {
                        if (c.Killed || next > it.Start + it.Length) continue;
                        double local = Math.Max(next - it.Start, 0);
                        if (local == c.Position) continue;
                        c.Goto(local, events);
                    }
                    else
                    {
                        if (!(it.Start < t - Eps && it.Start >= next - Eps)) continue;
                        if (events && !Fire(it.Callback)) { _inner = next; return; }
                        continue;
                    }
                    if (events && Stopped) { _inner = next; return; }
                }
                t = next;
                _inner = t;
            } while (t > b);
        }
    }

    // Brings the entries from index `from` on to time `next` (callbacks in (t, next], or [t, next] for a fresh loop).
    // False when a callback stopped the root; where to pick up is kept for the next step.
    private bool ForwardPass(int from, double t, double next, bool inclusive, bool events)
    {
        var items = Items;
        for (int i = from; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Child is { } c)
            {
                if (c.Killed || next < it.Start) continue;
                double local = Math.Min(next - it.Start, it.Length);
                if (local == c.Position && !c.HasResume && (c.Started || local < c.Delay) && (c.Completed || local < it.Length)) continue;
                c.Goto(local, events);
                if (events && Stopped) { KeepResume(i, t, next, inclusive); return false; }
            }
            else
            {
                bool crosses = inclusive ? it.Start >= t - Eps && it.Start <= next + Eps : it.Start > t + Eps && it.Start <= next + Eps;
                if (!crosses) continue;
                if (events && !Fire(it.Callback)) { KeepResume(i + 1, t, next, inclusive); return false; }
            }
        }
        return true;
    }

    private void KeepResume(int index, double t, double next, bool inclusive)
    {
        _inner = next;
        _resumeIndex = index;
        _resumeFrom = t;
        _resumeTo = next;
        _resumeInclusive = inclusive;
    }

    internal override bool HasResume => _resumeIndex >= 0;

    internal override double NextEventAfter(double position)
    {
        if (position < 0) position = 0;
        if (position < Delay - Eps) return Delay;
        double d = Length;
        int loops = LoopCount;
        if (d <= 0) return double.PositiveInfinity;
        double q = position - Delay;
        int k = (int)Math.Floor(q / d);
        if (q - (k + 1) * d > -Eps) k++; // at a loop's end: the next loop's events come next
        if (loops >= 0 && k >= loops) return double.PositiveInfinity;
        double u = q - k * d;
        double best = d;
        if (Forward(k))
        {
            for (int i = 0; i < Items.Count; i++)
            {
                var it = Items[i];
                double s = it.Start, e = s + it.Length;
                if (s > u + Eps && s < best) best = s;
                if (e > u + Eps && e < best) best = e;
                if (it.Child is { Killed: false } c && s <= u + Eps && e > u + Eps)
                {
                    double ce = s + c.NextEventAfter(u - s);
                    if (ce > u + Eps && ce < best) best = ce;
                }
            }
        }
        else
        {
            double inner = d - u, bi = 0;
            for (int i = 0; i < Items.Count; i++)
            {
                double s = Items[i].Start, e = s + Items[i].Length;
                if (s < inner - Eps && s > bi) bi = s;
                if (e < inner - Eps && e > bi) bi = e;
            }
            best = d - bi;
        }
        return Delay + k * d + best;
    }

    internal override void Rewind()
    {
        for (int i = Items.Count - 1; i >= 0; i--) Items[i].Child?.Rewind();
        Position = 0;
        Completed = false;
        _loop = -1;
        _inner = 0;
        _resumeIndex = -1;
        _loopsDone = 0;
    }

    internal override void MarkKilled()
    {
        base.MarkKilled();
        for (int i = 0; i < Items.Count; i++)
            if (Items[i].Child is { Killed: false } c) c.MarkKilled();
    }

    internal override void ReturnToPool(TweenSystem system) { }

    internal override void Reset()
    {
        base.Reset();
        Items.Clear();
        Length = 0;
        LastStart = 0;
        MinLength = 0;
        _loop = -1;
        _inclusiveStart = false;
        _inner = 0;
        _resumeIndex = -1;
        _loopsDone = 0;
    }
}
