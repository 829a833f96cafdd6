using Lorestone.Engine.Tweening;
using Lorestone.Engine.UI;

namespace Lorestone.Game.Localization;

/// <summary>Per-character fades of a text label: the typewriter reveal of lorestones and disclaimers.</summary>
public static class TMPExtensions
{
    /// <summary>Default seconds between two revealed characters.</summary>
    public const float DefaultTypewriterWait = 0.005f;

    /// <summary>Sets one character's alpha (0 to 254 steps of 1/255), keeping its colour; characters past the text are ignored.</summary>
    public static void AnimateVertexAlphaPerCharacter(this TextLabel? label, int character, float alpha)
    {
        if (label is null || character < 0 || character >= label.CharacterCount) return;
        SetAlpha(label, character, (int)(alpha * 254f));
        label.ApplyCharacterChanges();
    }

    /// <summary>Sets every character's alpha (0 to 255 steps of 1/255), keeping their colours.</summary>
    public static void AnimateVertexAlphaAllCharacters(this TextLabel? label, float alpha)
    {
        if (label is null) return;
        int a = (int)(alpha * 255f);
        int n = label.CharacterCount;
        for (int i = 0; i < n; i++) SetAlpha(label, i, a);
        label.ApplyCharacterChanges();
    }

    /// <summary>
    /// The typewriter reveal: all characters go to alpha 1 − <paramref name="target"/>, then one after
    /// another to <paramref name="target"/>, <paramref name="typewriterWaitDuration"/> seconds apart.
    /// The sequence's target is the label, so destroying the label stops it.
    /// </summary>
    public static Sequence DOTypewrite(this TextLabel? label, float target, float typewriterWaitDuration = DefaultTypewriterWait)
    {
        if (label is null) return default; // a stale handle: every call on it does nothing
        var seq = Tweens.Sequence().SetTarget(label);
        seq.AppendCallback(() => AnimateVertexAlphaAllCharacters(label, 1f - target));
        int count = label.CharacterCount;
        float wait = MathF.Max(0f, typewriterWaitDuration);
        for (int i = 0; i < count; i++)
        {
            int index = i;
            seq.AppendCallback(() => AnimateVertexAlphaPerCharacter(label, index, target));
            seq.AppendInterval(wait);
        }
        return seq;
    }

    private static void SetAlpha(TextLabel label, int index, int alphaByte)
    {
        var c = label.GetCharacterColor(index);
        label.SetCharacterColor(index, c.WithAlpha(Math.Clamp(alphaByte, 0, 255) / 255f));
    }
}
