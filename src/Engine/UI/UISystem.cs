using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.UI;

/// <summary>Keeps the canvases and selectables of the running scenes, for the event system and navigation.</summary>
public sealed class UISystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();
    // Canvases enabled since their art was last prepared (a template made in play, say).
    private readonly List<Canvas> _unprepared = new();

    /// <summary>Enabled canvases, highest sort order first (the order the pointer meets them).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    private float _interfaceScale = 1f;

    /// <summary>A player's size of the interface, multiplied into every canvas's scale factor (1 is as laid out).</summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set => _interfaceScale = value > 0f && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Enabled selectables.</summary>
    public IReadOnlyList<Selectable> Selectables => _selectables;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        int i = 0;
        while (i < _canvases.Count && _canvases[i].SortOrder >= canvas.SortOrder) i++;
        _canvases.Insert(i, canvas);
        if (!_unprepared.Contains(canvas)) _unprepared.Add(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _unprepared.Remove(canvas);
    }
    internal void Register(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }
    internal void Unregister(Selectable s) => _selectables.Remove(s);

    /// <summary>A loaded scene's panels get their art now, hidden ones too, rather than when they first show.</summary>
    protected override void SceneLoaded(Scene scene) => PrepareArt();

    /// <summary>Canvases enabled during the frame get their art before it is drawn.</summary>
    protected override void EndOfFrame()
    {
        if (_unprepared.Count > 0) PrepareArt();
    }

    /// <summary>Rasterises the art of every image of the enabled canvases, shown or not, for the screen or the canvas's target.</summary>
    public void PrepareArt()
    {
        _unprepared.Clear();
        var render = Context.GetSystem<RenderSystem>();
        if (render is null || !render.DrawingEnabled) return;
        float sw = Context.App.ScreenWidth, sh = Context.App.ScreenHeight;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var target = c.Mode == CanvasMode.CameraSpace ? c.WorldCamera?.TargetTexture : null;
            float w = target is null ? sw : target.IsCreated ? target.Width : target.RequestedWidth;
            float h = target is null ? sh : target.IsCreated ? target.Height : target.RequestedHeight;
            c.PrepareArt(render, w, h);
        }
    }

    /// <summary>Lays out every canvas for the screen (the event system does this before hit tests).</summary>
    public void LayoutAll()
    {
        float w = Context.App.ScreenWidth, h = Context.App.ScreenHeight;
        if (w <= 0 || h <= 0) return;
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].Mode == CanvasMode.ScreenOverlay) _canvases[i].LayoutFor(w, h);
    }
}
