/*
 * Tests per-character tweening against a fake label that keeps colours, offsets and scales in
 * arrays and counts how often changes are applied. The animator writes to the label, and the rig
 * advances time in steps of 0.125 s, so each expected value follows from the step count.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;

namespace Lorestone.Engine.Tests.Tweening;

public sealed class CharacterAnimatorTests : IDisposable
{
    private readonly TweenRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private sealed class FakeLabel(int count) : ICharacterTweenTarget
    {
        public readonly Color[] Colors = Enumerable.Repeat(new Color(1, 0.5f, 0.25f, 1), count).ToArray();
        public readonly Vector3[] Offsets = new Vector3[count];
        public readonly float[] Scales = Enumerable.Repeat(1f, count).ToArray();
        public int Applies;

        public int CharacterCount => count;
        public Color GetCharacterColor(int index) => Colors[index];
        public void SetCharacterColor(int index, Color color) => Colors[index] = color;
        public void SetCharacterTransform(int index, Vector3 offset, float scale) { Offsets[index] = offset; Scales[index] = scale; }
        public void ApplyCharacterChanges() => Applies++;
    }

    [Fact]
    public void Staggered_character_tweens_reach_the_label_once_per_frame()
    {
        var label = new FakeLabel(4);
        var anim = new CharacterAnimator(label);
        // Setting values does not apply them: twelve calls here lead to the single Apply counted
        // below.
        for (int i = 0; i < 4; i++)
        {
            anim.SetAlpha(i, 0f);
            anim.SetOffset(i, new Vector3(1, 0, 0));
            anim.SetScale(i, 2f);
        }
        anim.Apply();
        Assert.Equal(1, label.Applies);
        var seq = Tweens.Sequence();
        for (int i = 0; i < 4; i++)
        {
            seq.Insert(i * 0.25f, anim.FadeTo(i, 1f, 0.25f).SetEase(Ease.Linear));
            seq.Insert(i * 0.25f, anim.OffsetTo(i, Vector3.Zero, 0.25f).SetEase(Ease.Linear));
            seq.Insert(i * 0.25f, anim.ScaleTo(i, 1f, 0.25f).SetEase(Ease.Linear));
        }
        _rig.Step(3); // 0.375 s
        // At 0.375 s character 0 is done (0 to 0.25), character 1 is halfway (0.25 to 0.5) and
        // character 2 has yet to start at 0.5.
        Assert.Equal(1f, label.Colors[0].A);
        Assert.Equal(0.5f, label.Colors[1].A, 4);
        Assert.Equal(0.5f, label.Offsets[1].X, 4);
        Assert.Equal(1.5f, label.Scales[1], 4);
        Assert.Equal(0f, label.Colors[2].A);
        Assert.Equal(0.5f, label.Colors[1].G); // the colour itself is kept
        // One manual Apply plus one for each of three frames, however many tweens ran in a frame.
        Assert.Equal(4, label.Applies);
        _rig.Step(10);
        Assert.All(label.Colors, c => Assert.Equal(1f, c.A));
        Assert.False(seq.IsActive);
        // Zero killed means that no tween is left registered under the label.
        Assert.Equal(0, Tweens.Kill(label));
    }

    [Fact]
    public void Typewrite_hides_everything_then_shows_one_character_at_a_time()
    {
        var label = new FakeLabel(5);
        var anim = new CharacterAnimator(label);
        var seq = anim.Typewrite(1f, 0.25f);
        _rig.Step(); // 0.125: all hidden, then character 0 shown
        Assert.Equal([1f, 0f, 0f, 0f, 0f], label.Colors.Select(c => c.A));
        // Characters appear 0.25 s apart, at 0, 0.25 and 0.5 so far, which makes three.
        _rig.Step(4); // 0.625
        Assert.Equal([1f, 1f, 1f, 0f, 0f], label.Colors.Select(c => c.A));
        // Killing by label, with two characters still hidden, must also end the sequence.
        Tweens.Kill(label);
        Assert.False(seq.IsActive);
    }
}
