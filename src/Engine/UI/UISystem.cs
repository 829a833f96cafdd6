using Lorestone.Engine.Core;

namespace Lorestone.Engine.UI;

/// <summary>Keeps the canvases and selectables of the running scenes, for the event system and navigation.</summary>
public sealed class UISystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();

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
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);
    internal void Register(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }
    internal void Unregister(Selectable s) => _selectables.Remove(s);

    /// <summary>Lays out every canvas for the screen (the event system does this before hit tests).</summary>
    public void LayoutAll()
    {
        float w = Context.App.ScreenWidth, h = Context.App.ScreenHeight;
        if (w <= 0 || h <= 0) return;
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].Mode == CanvasMode.ScreenOverlay) _canvases[i].LayoutFor(w, h);
    }
}
