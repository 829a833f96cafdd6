using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Text;
using Lorestone.Engine.Tweening;

namespace Lorestone.Engine.UI;

/// <summary>
/// A rich-text label: markup (colour, size, bold, line breaks), alignment, wrapping and auto-size,
/// drawn from glyphs made at the size on screen. Each shown character can be recoloured, moved and
/// scaled (the typewriter reveal and fades use this); <see cref="ForceMeshUpdate"/> applies a text
/// change at once so the characters can be addressed in the same frame.
/// </summary>
public sealed class TextLabel : Graphic, ICharacterTweenTarget
{
    [EditorField] private string _text = "";
    public FontAsset? Font;
    public float FontSize = 36f;
    public TextAlignment Alignment = TextAlignment.TopLeft;
    public bool WordWrap = true;
    /// <summary>Shrink the font (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool AutoSize;
    public float MinFontSize = 12f;
    public float LineSpacing = 1f;

    [NotSaved] private readonly List<StyledChar> _chars = new();
    [NotSaved] private readonly TextLayout _layout = new();
    [NotSaved] private Color[] _charColors = Array.Empty<Color>();
    [NotSaved] private bool[] _charColorSet = Array.Empty<bool>();
    [NotSaved] private Vector3[] _charOffsets = Array.Empty<Vector3>();
    [NotSaved] private float[] _charScales = Array.Empty<float>();
    [NotSaved] private bool _dirty = true;
    [NotSaved] private float _laidWidth = -1, _laidHeight = -1, _laidSize;

    /// <summary>The text with its markup.</summary>
    public string Text
    {
        get => _text;
        set
        {
            if (_text == value) return;
            _text = value ?? "";
            _dirty = true;
        }
    }

    /// <summary>Shown characters (markup excluded; a line break counts as one).</summary>
    public int CharacterCount
    {
        get
        {
            EnsureParsed();
            return _chars.Count;
        }
    }

    /// <summary>The font size in use after auto-size.</summary>
    public float AppliedFontSize => _laidSize > 0 ? _laidSize : FontSize;

    /// <summary>The layout as last built (glyph positions are relative to the rectangle's top left, y down).</summary>
    public TextLayout Layout => _layout;

    /// <summary>Re-parses and lays the text out now, in the rectangle it had last.</summary>
    public void ForceMeshUpdate()
    {
        _dirty = true;
        EnsureParsed();
        var size = RectTransform?.Size ?? Vector2.Zero;
        Relayout(size.X > 0 ? size.X : RectTransform?.SizeDelta.X ?? 0, size.Y > 0 ? size.Y : RectTransform?.SizeDelta.Y ?? 0);
    }

    /// <summary>The size the text wants at a width (0: on one line), in canvas units.</summary>
    public Vector2 GetPreferredValues(float width = 0f)
    {
        EnsureParsed();
        if (Font is null) return Vector2.Zero;
        var probe = new TextLayout();
        probe.Build(_chars, Font, width, 0, TextAlignment.TopLeft, WordWrap && width > 0, LineSpacing);
        return new Vector2(probe.Width, probe.Height);
    }

    public Color GetCharacterColor(int index)
    {
        EnsureParsed();
        if ((uint)index >= (uint)_chars.Count) return Color.Clear;
        if (_charColorSet[index]) return _charColors[index];
        return _chars[index].Style.Color ?? Color;
    }

    public void SetCharacterColor(int index, Color color)
    {
        EnsureParsed();
        if ((uint)index >= (uint)_chars.Count) return;
        _charColors[index] = color;
        _charColorSet[index] = true;
    }

    public void SetCharacterTransform(int index, Vector3 offset, float scale)
    {
        EnsureParsed();
        if ((uint)index >= (uint)_chars.Count) return;
        _charOffsets[index] = offset;
        _charScales[index] = scale;
    }

    /// <summary>Sets the alpha of one character (others keep theirs).</summary>
    public void SetCharacterAlpha(int index, float alpha) => SetCharacterColor(index, GetCharacterColor(index).WithAlpha(alpha));

    /// <summary>Per-character changes are read when drawing; nothing to push.</summary>
    public void ApplyCharacterChanges() { }

    /// <summary>Forgets per-character colours, offsets and scales.</summary>
    public void ResetCharacterChanges()
    {
        Array.Clear(_charColorSet);
        Array.Clear(_charOffsets);
        Array.Fill(_charScales, 1f);
    }

    public override void Draw(UIDrawContext ctx, UIRect rect, float alpha)
    {
        if (Font is null || ctx.Text is null) return;
        EnsureParsed();
        if (_chars.Count == 0) return;
        if (rect.Width != _laidWidth || rect.Height != _laidHeight || _laidSize <= 0) Relayout(rect.Width, rect.Height);
        var rasterizer = ctx.Text.Rasterizer;
        if (rasterizer is null) return;

        var glyphs = _layout.Glyphs;
        // One atlas per font and on-screen pixel size; request, update, then draw per atlas.
        for (int pass = 0; pass < 2; pass++)
        {
            GlyphAtlas? current = null;
            for (int i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                if (g.Codepoint <= ' ') continue;
                var font = g.Bold && g.Font.Bold is not null ? g.Font.Bold : g.Font;
                var atlas = ctx.Text.Atlas(font, g.Size * ctx.Scale * _charScales[g.CharIndex]);
                if (pass == 0) { atlas.Request(g.Codepoint); continue; }
                if (atlas != current)
                {
                    atlas.Update(rasterizer, ctx.Device);
                    current = atlas;
                    ctx.Device.SetState(atlas.Texture, Material, BlendMode.Alpha);
                }
                if (!atlas.TryGet(g.Codepoint, out var bmp, out int ax, out int ay) || atlas.Texture is null) continue;
                var color = _charColorSet[g.CharIndex] ? _charColors[g.CharIndex] : g.Color ?? Color;
                color = color.WithAlpha(color.A * alpha);
                if (color.A <= 0f) continue;
                float px = 1f / ctx.Scale; // glyph pixels back to canvas units
                var off = _charOffsets[g.CharIndex];
                float x0 = rect.X + g.X + bmp.Left * px + off.X;
                float yTop = rect.YMax - g.Baseline + bmp.Top * px + off.Y;
                float x1 = x0 + bmp.Width * px, y0 = yTop - bmp.Height * px;
                float tw = atlas.Texture.Width, th = atlas.Texture.Height;
                var uv = new Vector4(ax / tw, ay / th, (ax + bmp.Width) / tw, (ay + bmp.Height) / th);
                ctx.DrawRect(x0, y0, x1, yTop, uv, color);
                if (g.Bold && g.Font.Bold is null)
                {
                    // No bold face: a second pass a hair to the right thickens the strokes.
                    float thick = g.Size * 0.035f;
                    ctx.DrawRect(x0 + thick, y0, x1 + thick, yTop, uv, color);
                }
            }
        }
    }

    private void EnsureParsed()
    {
        if (!_dirty) return;
        _dirty = false;
        RichTextParser.Parse(_text, FontSize, _chars);
        int n = _chars.Count;
        if (_charColors.Length != n)
        {
            _charColors = new Color[n];
            _charColorSet = new bool[n];
            _charOffsets = new Vector3[n];
            _charScales = new float[n];
        }
        else
        {
            Array.Clear(_charColorSet);
            Array.Clear(_charOffsets);
        }
        Array.Fill(_charScales, 1f);
        _laidWidth = _laidHeight = -1;
        _laidSize = 0;
    }

    private void Relayout(float width, float height)
    {
        _laidWidth = width;
        _laidHeight = height;
        if (Font is null) return;
        float size = FontSize;
        Build(size, width, height);
        if (AutoSize)
        {
            // Shrink in small steps until it fits; the text changes rarely, so this is cheap enough.
            while ((_layout.Height > height || (!WordWrap && _layout.Width > width)) && size > MinFontSize)
            {
                size = MathF.Max(MinFontSize, size * 0.92f);
                Build(size, width, height);
            }
        }
        _laidSize = size;
    }

    private void Build(float size, float width, float height)
    {
        if (size != FontSize)
        {
            float k = size / FontSize;
            for (int i = 0; i < _chars.Count; i++) _chars[i] = _chars[i] with { Style = _chars[i].Style with { Size = _chars[i].Style.Size * k } };
        }
        _layout.Build(_chars, Font!, width, height, Alignment, WordWrap, LineSpacing);
        if (size != FontSize)
        {
            float k = FontSize / size;
            for (int i = 0; i < _chars.Count; i++) _chars[i] = _chars[i] with { Style = _chars[i].Style with { Size = _chars[i].Style.Size * k } };
        }
    }
}
