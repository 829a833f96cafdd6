using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tweening;

/// <summary>
/// Per-character colour, offset and scale of a text label, with tweens of each. Changes collect
/// during the frame's tween pass and reach the label once at its end (or at <see cref="Apply"/>).
/// The tweens' target is the label, so killing the label's tweens or destroying it stops them.
/// </summary>
public sealed class CharacterAnimator
{
    private static readonly Func<object, float> GetAlphaF = static o => ((CharacterSlot)o).Color.A;
    private static readonly Action<object, float> SetAlphaF = static (o, a) => { var s = (CharacterSlot)o; s.Owner.SetAlpha(s.Index, a); };
    private static readonly Func<object, Color> GetColorF = static o => ((CharacterSlot)o).Color;
    private static readonly Action<object, Color> SetColorF = static (o, c) => { var s = (CharacterSlot)o; s.Owner.SetColor(s.Index, c); };
    private static readonly Func<object, Vector3> GetOffsetF = static o => ((CharacterSlot)o).Offset;
    private static readonly Action<object, Vector3> SetOffsetF = static (o, v) => { var s = (CharacterSlot)o; s.Owner.SetOffset(s.Index, v); };
    private static readonly Func<object, float> GetScaleF = static o => ((CharacterSlot)o).Scale;
    private static readonly Action<object, float> SetScaleF = static (o, v) => { var s = (CharacterSlot)o; s.Owner.SetScale(s.Index, v); };

    private readonly List<CharacterSlot> _slots = new();
    private readonly TweenSystem? _system;
    private bool _queued;

    /// <summary>Wraps a label and reads its characters.</summary>
    public CharacterAnimator(ICharacterTweenTarget target)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        _system = EngineContext.Current?.GetSystem<TweenSystem>();
        Refresh();
    }

    /// <summary>The label.</summary>
    public ICharacterTweenTarget Target { get; }

    /// <summary>Characters known since the last <see cref="Refresh"/>.</summary>
    public int Count => _slots.Count;

    /// <summary>Reads the label's characters again (after its text changed); offsets and scales start neutral.</summary>
    public void Refresh()
    {
        int n = Math.Max(Target.CharacterCount, 0);
        while (_slots.Count < n) _slots.Add(new CharacterSlot(this, _slots.Count));
        if (_slots.Count > n) _slots.RemoveRange(n, _slots.Count - n);
        for (int i = 0; i < n; i++)
        {
            var s = _slots[i];
            s.Color = Target.GetCharacterColor(i);
            s.Offset = Vector3.Zero;
            s.Scale = 1f;
            s.Dirty = false;
        }
    }

    /// <summary>A character's colour now.</summary>
    public Color GetColor(int index) => InRange(index) ? _slots[index].Color : Color.Clear;

    /// <summary>A character's offset now.</summary>
    public Vector3 GetOffset(int index) => InRange(index) ? _slots[index].Offset : Vector3.Zero;

    /// <summary>A character's scale now.</summary>
    public float GetScale(int index) => InRange(index) ? _slots[index].Scale : 1f;

    /// <summary>Sets a character's colour (ignored outside the characters).</summary>
    public void SetColor(int index, Color color)
    {
        if (!InRange(index)) return;
        _slots[index].Color = color;
        Touch(_slots[index]);
    }

    /// <summary>Sets a character's alpha, keeping its colour.</summary>
    public void SetAlpha(int index, float alpha)
    {
        if (!InRange(index)) return;
        _slots[index].Color = _slots[index].Color.WithAlpha(alpha);
        Touch(_slots[index]);
    }

    /// <summary>Sets a character's offset from its laid-out place.</summary>
    public void SetOffset(int index, Vector3 offset)
    {
        if (!InRange(index)) return;
        _slots[index].Offset = offset;
        Touch(_slots[index]);
    }

    /// <summary>Sets a character's scale.</summary>
    public void SetScale(int index, float scale)
    {
        if (!InRange(index)) return;
        _slots[index].Scale = scale;
        Touch(_slots[index]);
    }

    /// <summary>Sets the alpha of every character.</summary>
    public void SetAllAlpha(float alpha)
    {
        for (int i = 0; i < _slots.Count; i++) SetAlpha(i, alpha);
    }

    /// <summary>Tweens a character's alpha.</summary>
    public Tween FadeTo(int index, float alpha, float duration) => Make(Tweens.To(Slot(index), GetAlphaF, SetAlphaF, alpha, duration));

    /// <summary>Tweens a character's colour.</summary>
    public Tween ColorTo(int index, Color color, float duration) => Make(Tweens.To(Slot(index), GetColorF, SetColorF, color, duration));

    /// <summary>Tweens a character's offset.</summary>
    public Tween OffsetTo(int index, Vector3 offset, float duration) => Make(Tweens.To(Slot(index), GetOffsetF, SetOffsetF, offset, duration));

    /// <summary>Tweens a character's scale.</summary>
    public Tween ScaleTo(int index, float scale, float duration) => Make(Tweens.To(Slot(index), GetScaleF, SetScaleF, scale, duration));

    /// <summary>
    /// A reveal, one character after another: all characters go to alpha 1 − <paramref name="alpha"/>
    /// at once, then character i goes to <paramref name="alpha"/> at i × <paramref name="secondsPerCharacter"/>.
    /// </summary>
    public Sequence Typewrite(float alpha = 1f, float secondsPerCharacter = 0.005f)
    {
        var seq = Tweens.Sequence().SetTarget(Target);
        seq.AppendCallback(() => SetAllAlpha(1f - alpha));
        for (int i = 0; i < _slots.Count; i++)
        {
            int index = i;
            seq.AppendCallback(() => SetAlpha(index, alpha));
            seq.AppendInterval(secondsPerCharacter);
        }
        return seq;
    }

    /// <summary>Pushes changed characters to the label now.</summary>
    public void Apply()
    {
        _queued = false;
        bool any = false;
        for (int i = 0; i < _slots.Count; i++)
        {
            var s = _slots[i];
            if (!s.Dirty) continue;
            s.Dirty = false;
            any = true;
            Target.SetCharacterColor(i, s.Color);
            Target.SetCharacterTransform(i, s.Offset, s.Scale);
        }
        if (any) Target.ApplyCharacterChanges();
    }

    private Tween Make(Tween t) => t.SetTarget(Target);

    private object Slot(int index) => InRange(index) ? _slots[index] : new CharacterSlot(this, -1);

    private bool InRange(int index) => (uint)index < (uint)_slots.Count;

    private void Touch(CharacterSlot s)
    {
        s.Dirty = true;
        if (_queued) return;
        if (_system is null) { Apply(); return; }
        _queued = true;
        _system.QueueApply(this);
    }

    /// <summary>One character's state; the tweens' getter and setter reach it without closures.</summary>
    private sealed class CharacterSlot(CharacterAnimator owner, int index)
    {
        public readonly CharacterAnimator Owner = owner;
        public readonly int Index = index;
        public Color Color;
        public Vector3 Offset;
        public float Scale = 1f;
        public bool Dirty;
    }
}
