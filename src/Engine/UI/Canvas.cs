using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Text;

namespace Lorestone.Engine.UI;

/// <summary>
/// The root of a UI: lays out its elements in a reference resolution (1920x1080 by default) scaled
/// to the target, between fitting the width and the height by <see cref="MatchWidthOrHeight"/>, and
/// draws them after the world and its post-processing, in hierarchy order.
/// </summary>
public sealed class Canvas : Component, IRenderOverlay
{
    public CanvasMode Mode = CanvasMode.ScreenOverlay;
    /// <summary>For camera-space canvases: the camera whose target the canvas fills.</summary>
    public Camera? WorldCamera;
    public Vector2 ReferenceResolution = new(1920f, 1080f);
    /// <summary>0 scales with the width, 1 with the height, in between blends the two.</summary>
    public float MatchWidthOrHeight = 0.5f;
    /// <summary>Canvases draw in ascending order (later on top) and are hit by the pointer in reverse.</summary>
    public int SortOrder;

    [NotSaved] private readonly UIDrawContext _ctx = new();
    [NotSaved] private readonly List<Graphic> _graphics = new();
    [NotSaved] private readonly List<RectTransform> _rects = new();

    /// <summary>Screen pixels per canvas unit, as last laid out.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's size in canvas units, as last laid out.</summary>
    public Vector2 Size { get; private set; }

    public int OverlayOrder => 100 + SortOrder;

    protected override void OnEnable()
    {
        EngineContext.Current?.GetSystem<RenderSystem>()?.AddOverlay(this);
        EngineContext.Current?.GetSystem<UISystem>()?.Register(this);
    }

    protected override void OnDisable()
    {
        EngineContext.Current?.GetSystem<RenderSystem>()?.RemoveOverlay(this);
        EngineContext.Current?.GetSystem<UISystem>()?.Unregister(this);
    }

    /// <summary>Lays out every element for a target size in pixels.</summary>
    public void LayoutFor(float pixelWidth, float pixelHeight)
    {
        float ref_w = MathF.Max(ReferenceResolution.X, 1f), ref_h = MathF.Max(ReferenceResolution.Y, 1f);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        // Blend in log space, so width and height count alike whatever the aspect.
        float log = (1f - m) * MathF.Log2(pixelWidth / ref_w) + m * MathF.Log2(pixelHeight / ref_h);
        float ui = EngineContext.Current?.GetSystem<UISystem>()?.InterfaceScale ?? 1f;
        ScaleFactor = MathF.Pow(2f, log) * ui;
        Size = new Vector2(pixelWidth / ScaleFactor, pixelHeight / ScaleFactor);
        var root = new UIRect(0, 0, Size.X, Size.Y);
        LayoutChildren(SceneObject, root);
    }

    private static void LayoutChildren(SceneObject o, UIRect parent)
    {
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            var rect = rt is not null ? rt.Layout(parent) : parent;
            LayoutChildren(child, rect);
        }
    }

    /// <summary>
    /// Rasterises the art of every image under the canvas, shown or not (inactive panels, panels
    /// faded out), at the size it is laid out for on a target of this size, so a panel's first
    /// appearance draws what is ready instead of rasterising in the frame.
    /// </summary>
    public void PrepareArt(RenderSystem render, float pixelWidth, float pixelHeight)
    {
        if (pixelWidth <= 0 || pixelHeight <= 0) return;
        LayoutFor(pixelWidth, pixelHeight);
        PrepareBranch(SceneObject, new UIRect(0, 0, Size.X, Size.Y), render, ScaleFactor);
    }

    private static void PrepareBranch(SceneObject o, UIRect parent, RenderSystem render, float scale)
    {
        var rt = o.GetComponent<RectTransform>();
        // Laid out here without storing: an inactive branch keeps the rectangles it last had.
        var rect = rt is not null ? rt.Measure(parent) : parent;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Image image) image.PrepareArt(render, rect, scale);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) PrepareBranch(t.GetChild(i).SceneObject, rect, render, scale);
    }

    /// <summary>Converts a pointer position (pixels from the bottom left) to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 pixels) => pixels / ScaleFactor;

    /// <summary>The topmost element under a canvas point that the pointer can hit; null when none.</summary>
    public Graphic? Raycast(Vector2 canvasPoint)
    {
        _graphics.Clear();
        Collect(SceneObject, _graphics);
        for (int i = _graphics.Count - 1; i >= 0; i--)
        {
            var g = _graphics[i];
            if (!g.RaycastTarget || g.RectTransform is not { } rt) continue;
            if (!rt.Rect.Contains(canvasPoint)) continue;
            UIGroup.Resolve(g.SceneObject, out _, out _, out bool blocks);
            if (!blocks) continue;
            return g;
        }
        return null;
    }

    public void DrawOverlay(IGraphicsDevice device)
    {
        var target = Mode == CanvasMode.CameraSpace ? WorldCamera?.TargetTexture : null;
        float w = target is { IsCreated: true } ? target.Width : device.ScreenWidth;
        float h = target is { IsCreated: true } ? target.Height : device.ScreenHeight;
        if (w <= 0 || h <= 0) return;
        LayoutFor(w, h);
        var ctx = EngineContext.Current;
        _ctx.Device = device;
        _ctx.Render = ctx?.GetSystem<RenderSystem>();
        _ctx.Text = ctx?.GetSystem<TextSystem>();
        _ctx.Scale = ScaleFactor;
        _ctx.TargetHeight = h;
        if (target is { IsCreated: true }) device.BeginTarget(target);
        DrawBranch(SceneObject, 1f);
        if (target is { IsCreated: true }) device.EndTarget();
    }

    private void DrawBranch(SceneObject o, float alpha)
    {
        var group = o.GetComponent<UIGroup>();
        if (group is { Enabled: true }) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0f) return;
        var rt = o.GetComponent<RectTransform>();
        if (rt is not null)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic { Enabled: true } g)
                {
                    try { g.Draw(_ctx, rt.Rect, alpha); }
                    catch (Exception e) { o.Graph?.ReportFailure(g, "Drawing", e); }
                }
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf) DrawBranch(child, alpha);
        }
    }

    private static void Collect(SceneObject o, List<Graphic> into)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { Enabled: true } g) into.Add(g);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf) Collect(child, into);
        }
    }
}
