using Lorestone.Engine.Core;
using Lorestone.Engine.Tweening;
using Lorestone.Engine.UI;

namespace Lorestone.Game.Startup;

/// <summary>
/// The one full-screen overlay that hides scene changes: the closing scene fades it in (with a
/// chapter line when it names one), the next scene's opening fades it out. It survives scene loads;
/// a second one destroys itself.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    private static readonly RuntimeLocal<LoadingScreen> s_instance = new();

    [EditorField] private UIGroup? _content = null;
    [EditorField] private TextLabel? _chapterText = null;
    [NotSaved] private UIGroup? _cg;
    [NotSaved] private Sequence _seq;

    /// <summary>The overlay in use.</summary>
    public static LoadingScreen? Instance => s_instance.Value == null ? null : s_instance.Value;

    /// <summary>Wires the inner content and chapter label from code (scenes set them in content).</summary>
    public void SetParts(UIGroup? content, TextLabel? chapterText)
    {
        _content = content;
        _chapterText = chapterText;
    }

    /// <summary>The overlay's alpha as a whole (1 opaque, 0 hidden).</summary>
    public float Alpha => _cg?.Alpha ?? 0f;

    /// <summary>The chapter line it shows (or showed last), empty when none.</summary>
    public string Line => _chapterText?.Text ?? "";

    protected override void OnCreate()
    {
        _cg = GetComponent<UIGroup>();
        if (_cg is not null) _cg.Alpha = 1f;
        if (Instance is not null && Instance != this)
        {
            SceneObject.DestroyNow(SceneObject);
            return;
        }
        Objects.KeepAcrossLoads(SceneObject);
        s_instance.Value = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }

    /// <summary>Fades in: the chapter line, then the overlay (0.6 s), then its content (0.4 s).</summary>
    public Sequence Show(string chapterText)
    {
        _seq.Kill(); // 1. a half-run fade never fights the new one
        // 2. the line is set while the screen is still clear; the overlay first, then the content on it
        _seq = Tweens.Sequence()
            .AppendCallback(() => { if (_chapterText is not null) _chapterText.Text = chapterText; });
        if (_cg is not null) _seq.Append(_cg.FadeTo(1f, 0.6f)); // 0.6 + 0.4: a one-second fade, calm but not a wait
        else _seq.AppendInterval(0.6f);
        if (_content is not null) _seq.Append(_content.FadeTo(1f, 0.4f));
        else _seq.AppendInterval(0.4f);
        return _seq;
    }

    /// <summary>Fades out: the content (0.4 s), then the overlay (0.8 s).</summary>
    public Sequence Hide()
    {
        _seq.Kill(); // 1.
        // 2. the content goes first, then the overlay slower, so the scene comes up gently
        _seq = Tweens.Sequence();
        if (_content is not null) _seq.Append(_content.FadeTo(0f, 0.4f));
        else _seq.AppendInterval(0.4f);
        if (_cg is not null) _seq.Append(_cg.FadeTo(0f, 0.8f));
        else _seq.AppendInterval(0.8f);
        return _seq;
    }

    /// <summary><see cref="Show"/> without a chapter line (for buttons and events).</summary>
    public void BasicShow() => Show("");

    /// <summary><see cref="Hide"/> (for buttons and events).</summary>
    public void BasicHide() => Hide();
}
