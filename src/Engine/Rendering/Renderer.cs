using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>
/// Base of everything cameras draw. Draw order: sorting layer, then order in layer, then distance
/// from the camera (farther first). A camera draws a renderer when the object's layer is in its mask.
/// </summary>
public abstract class Renderer : Component, IAfterContentLoad
{
    private int _sortingLayerId = SortingLayers.Default;
    [EditorField] private string _sortingLayer = "Default";
    [EditorField] private Material? _material;
    private Material? _instance;
    internal int _registryIndex = -1;

    /// <summary>The sorting layer by id (see <see cref="SortingLayers"/>).</summary>
    public int SortingLayerId
    {
        get => _sortingLayerId;
        set
        {
            _sortingLayerId = SortingLayers.IsValid(value) ? value : SortingLayers.Default;
            _sortingLayer = SortingLayers.IdToName(_sortingLayerId);
        }
    }

    /// <summary>The sorting layer by name; an unknown name logs a warning and keeps the layer.</summary>
    public string SortingLayerName
    {
        get => SortingLayers.IdToName(_sortingLayerId);
        set
        {
            int id = SortingLayers.NameToId(value);
            if (id < 0)
            {
                EngineContext.Current?.Log.Write(LogLevel.Warning, nameof(Renderer), $"Unknown sorting layer '{value}' on {this}.");
                return;
            }
            _sortingLayerId = id;
            _sortingLayer = value;
        }
    }

    /// <summary>Order within the sorting layer; higher draws later (on top).</summary>
    public int SortingOrder;

    /// <summary>Fades toward the camera's atmosphere with distance (off for the sky itself).</summary>
    public bool ReceivesAtmosphere = true;

    /// <summary>How the renderer blends; null uses the material's blend.</summary>
    public BlendMode? Blend;

    /// <summary>The material shared with other renderers (or this renderer's own copy once it has one).</summary>
    public Material? SharedMaterial
    {
        get => _instance ?? _material;
        set
        {
            _material = value;
            _instance = null;
        }
    }

    /// <summary>This renderer's own material, copied from the shared one on first access, so writes touch only it.</summary>
    public Material Material
    {
        get
        {
            if (_instance is null)
            {
                _instance = _material is null ? new Material() : new Material(_material);
                _instance.Name = (_material?.Name ?? "Default") + " (Instance)";
            }
            return _instance;
        }
        set
        {
            _material = value;
            _instance = value;
        }
    }

    /// <summary>Resolves the sorting layer named in a content file.</summary>
    public void AfterContentLoad()
    {
        int id = SortingLayers.NameToId(_sortingLayer);
        if (id >= 0) _sortingLayerId = id;
        else EngineContext.Current?.Log.Write(LogLevel.Warning, nameof(Renderer), $"Unknown sorting layer '{_sortingLayer}' on {this}; drawing on Default.");
        ContentLoaded();
    }

    /// <summary>Runs once the content loader has set this renderer's fields, whether its object is active or not.</summary>
    protected virtual void ContentLoaded() { }

    /// <summary>True when a camera drew it last frame.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The blend this renderer draws with.</summary>
    protected BlendMode EffectiveBlend => Blend ?? SharedMaterial?.Blend ?? BlendMode.Alpha;

    /// <summary>The world box the renderer covers, as culling sees it; false when there is nothing to draw.</summary>
    public bool TryGetWorldBounds(out Vector3 min, out Vector3 max) => GetBounds(out min, out max);

    /// <summary>The world box the renderer covers (for culling); false when there is nothing to draw.</summary>
    protected abstract bool GetBounds(out Vector3 min, out Vector3 max);

    /// <summary>Hands the renderer's triangles to the device, projected by the context's view.</summary>
    protected abstract void Draw(DrawContext context);

    /// <summary>True for renderers that advance every frame (particles); read once, when the renderer is enabled.</summary>
    protected virtual bool IsSimulated => false;

    /// <summary>Advances the renderer's own state by a frame (after the late updates, before drawing).</summary>
    protected virtual void Simulate(float deltaTime, float unscaledDeltaTime) { }

    internal bool _drawFailed;

    /// <summary>The world z the renderer sorts by (distance from the camera).</summary>
    protected virtual float SortZ => Transform.Position.Z;

    // The render system calls the drawing hooks through these, so subclasses in any assembly override them alike.
    internal bool InvokeGetBounds(out Vector3 min, out Vector3 max) => GetBounds(out min, out max);
    internal void InvokeDraw(DrawContext context) => Draw(context);
    internal bool InvokeIsSimulated => IsSimulated;
    internal void InvokeSimulate(float deltaTime, float unscaledDeltaTime) => Simulate(deltaTime, unscaledDeltaTime);
    internal float InvokeSortZ => SortZ;

    protected override void OnEnable() => EngineContext.Current?.GetSystem<RenderSystem>()?.Register(this);
    protected override void OnDisable()
    {
        IsVisible = false;
        EngineContext.Current?.GetSystem<RenderSystem>()?.Unregister(this);
    }
}
