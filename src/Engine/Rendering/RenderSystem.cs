using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>
/// Draws the frame: cameras into render textures, then cameras onto the screen (each in depth
/// order, renderers sorted by sorting layer, order in layer and distance), post-processing, then the
/// overlays (UI). Particles and other simulated renderers advance after the late updates.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    /// <summary>The preference key that switches post-processing ("True" or "False").</summary>
    public const string PostProcessingPreference = "PostProcessing";

    /// <summary>Largest raster side for vector art, in pixels.</summary>
    public const int MaxRasterSize = 4096;
    // Rasters from this size on are collected right after their upload (1024x1024 and up).
    private const int LargeRasterBytes = 4 << 20;

    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<Renderer> _simulated = new();
    private readonly List<PostProcessVolume> _volumes = new();
    private readonly List<IRenderOverlay> _overlays = new();
    private readonly DrawContext _context;
    private IGraphicsDevice _device;
    private long[] _keys = new long[256];
    private int[] _order = new int[256];
    private Renderer[] _candidates = new Renderer[256];
    private Texture? _softDot;
    private string? _contentRoot;
    private RenderStats _stats;
    private bool _releaseAfterLoad;
    // The frame that loads a scene draws it before any of its behaviours has run: a camera that
    // follows another is not in place yet. Sharper rasters wait for the next frame.
    private bool _drawingLoadFrame;

    public RenderSystem(IGraphicsDevice? device = null)
    {
        _device = device ?? new RecordingGraphicsDevice();
        _context = new DrawContext(this);
    }

    /// <summary>Draws after every other system in each hook.</summary>
    public override int Order => 1000;

    /// <summary>The device drawn to; replacing it drops the rasters made on the old one.</summary>
    public IGraphicsDevice Device
    {
        get => _device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _device = value;
            _softDot = null;
        }
    }

    /// <summary>Rasterises vector sprites; without one they draw as plain rectangles of their size.</summary>
    public IVectorRasterizer? Rasterizer { get; set; }

    /// <summary>The folder content paths are relative to (found the way the content loader finds it, until a host sets it).</summary>
    public string ContentRoot
    {
        get => _contentRoot ??= Content.ContentLoader.FindRoot() ?? Path.GetFullPath("content");
        set => _contentRoot = value;
    }

    /// <summary>Code's switch over post-processing; null follows the "PostProcessing" preference.</summary>
    public bool? PostProcessingOverride { get; set; }

    /// <summary>The profile used when no volume is enabled.</summary>
    public PostProcessProfile? DefaultProfile { get; set; }

    /// <summary>
    /// False skips the draw phase altogether: for headless runs where nobody reads the picture or
    /// the draw list. Simulation (particles, culling-independent state) goes on as before.
    /// </summary>
    public bool DrawingEnabled { get; set; } = true;

    /// <summary>What the last frame drew.</summary>
    public RenderStats LastFrameStats => _stats;

    /// <summary>Enabled cameras, in no particular order.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The first enabled camera tagged "MainCamera", else the first one drawing to the screen.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? fallback = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.SceneObject.Tag == Camera.MainCameraTag) return c;
                if (fallback is null && c.TargetTexture is null) fallback = c;
            }
            return fallback;
        }
    }

    /// <summary>True when post-processing is allowed by code and the player's setting.</summary>
    public bool PostProcessingEnabled
    {
        get
        {
            if (PostProcessingOverride is { } o) return o;
            string v = Context.Preferences.GetString(PostProcessingPreference, "True");
            return !string.Equals(v, "False", StringComparison.OrdinalIgnoreCase);
        }
    }

    /// <summary>A soft round dot (particles without a sprite use it).</summary>
    public Texture SoftDot => _softDot ??= CreateSoftDot(_device);

    /// <summary>Adds something that draws after post-processing (UI canvases); kept until removed.</summary>
    public void AddOverlay(IRenderOverlay overlay)
    {
        if (_overlays.Contains(overlay)) return;
        int i = 0;
        while (i < _overlays.Count && _overlays[i].OverlayOrder <= overlay.OverlayOrder) i++;
        _overlays.Insert(i, overlay);
    }

    /// <summary>Removes an overlay.</summary>
    public void RemoveOverlay(IRenderOverlay overlay) => _overlays.Remove(overlay);

    /// <summary>A vector sprite for a reference like "art/props.svg#lantern", its size read from the art.</summary>
    public Sprite LoadSprite(string reference, float artUnitsPerWorldUnit = 100f, Vector2? pivot = null)
    {
        var s = Sprite.FromArt(reference, artUnitsPerWorldUnit, pivot);
        Measure(s);
        return s;
    }

    /// <summary>Reads a vector sprite's size from its art (once).</summary>
    public void Measure(Sprite sprite)
    {
        if (sprite.Measured || sprite.ArtPath is null) return;
        sprite.Measured = true;
        string full;
        if (sprite.ArtFullPath is not null) full = sprite.ArtFullPath;
        else if (!TryResolveContentPath(sprite.ArtPath, out full)) return;
        float w, h;
        bool ok = Rasterizer is not null
            ? Rasterizer.TryMeasure(full, sprite.ElementId, out w, out h)
            : SvgSizeReader.TryRead(full, out w, out h);
        if (!ok || w <= 0 || h <= 0)
        {
            Log(LogLevel.Error, $"Could not read the size of '{sprite.SourcePath}' (missing file or element?).");
            return;
        }
        sprite.Size = new Vector2(w / sprite.ArtUnitsPerWorldUnit, h / sprite.ArtUnitsPerWorldUnit);
        // Sprites made in code read the art's import settings too; content-loaded ones did on loading.
        if (sprite.ArtFullPath is null)
        {
            var errors = new Content.ContentErrorList();
            ArtImportSettings.Apply(sprite, full, sprite.ArtPath, errors);
            foreach (var e in errors.Items) Log(LogLevel.Error, $"Import settings of '{sprite.ArtPath}': {e}");
        }
    }

    /// <summary>Makes sure a vector sprite's raster is sharp at a number of pixels per world unit.</summary>
    public void PrepareSprite(Sprite sprite, float pixelsPerUnit) => PrepareSprite(sprite, pixelsPerUnit, pixelsPerUnit);

    /// <summary>
    /// Makes sure a vector sprite's raster is sharp at a number of pixels per world unit along each
    /// axis (a sprite drawn stretched needs more pixels one way only).
    /// </summary>
    public void PrepareSprite(Sprite sprite, float pixelsPerUnitX, float pixelsPerUnitY)
    {
        if (sprite.ArtPath is null || sprite.RasterFailed) return;
        var tex = sprite.Texture;
        bool current = tex is not null && tex.IsValid && ReferenceEquals(tex.Device, _device);
        if (current && (_drawingLoadFrame
            || (sprite.RasterPixelsPerUnit >= pixelsPerUnitX * 0.85f && sprite.RasterPixelsPerUnitY >= pixelsPerUnitY * 0.85f))) return;
        if (!sprite.Measured) Measure(sprite);
        if (Rasterizer is null) return;

        float targetX = RasterStep(pixelsPerUnitX), targetY = RasterStep(pixelsPerUnitY);
        if (current)
        {
            // Sharp enough one way already: keep that, so drawings at different stretches settle on one raster.
            targetX = MathF.Max(targetX, sprite.RasterPixelsPerUnit);
            targetY = MathF.Max(targetY, sprite.RasterPixelsPerUnitY);
        }
        // Too large either way: both axes give up the same share, as a sprite drawn unstretched always has.
        float limit = sprite.MaxRasterSize > 0 ? Math.Min(sprite.MaxRasterSize, MaxRasterSize) : MaxRasterSize;
        float fit = MathF.Min(1f, MathF.Min(
            limit / MathF.Max(sprite.Size.X * targetX, 1e-3f),
            limit / MathF.Max(sprite.Size.Y * targetY, 1e-3f)));
        targetX *= fit;
        targetY *= fit;
        if (current && sprite.RasterPixelsPerUnit >= targetX * 0.99f && sprite.RasterPixelsPerUnitY >= targetY * 0.99f) return;

        string full;
        if (sprite.ArtFullPath is not null) full = sprite.ArtFullPath;
        else if (!TryResolveContentPath(sprite.ArtPath, out full))
        {
            sprite.RasterFailed = true;
            return;
        }
        var image = targetX == targetY
            ? Rasterizer.Rasterize(full, sprite.ElementId, targetX / sprite.ArtUnitsPerWorldUnit, out string? error)
            : Rasterizer.Rasterize(full, sprite.ElementId, targetX / sprite.ArtUnitsPerWorldUnit, targetY / sprite.ArtUnitsPerWorldUnit, out error);
        if (image is null)
        {
            sprite.RasterFailed = true;
            Log(LogLevel.Error, $"Could not rasterise '{sprite.SourcePath}': {error}");
            return;
        }
        // An outline that would cut off visible pixels is dropped: the look comes first.
        if (sprite.Outline.Length >= 3 && !SpriteOutline.IsClearOutside(image.Rgba, image.Width, image.Height, sprite.Outline))
        {
            Log(LogLevel.Warning, $"'{sprite.SourcePath}' has visible pixels outside its {sprite.OutlineSides}-sided outline; drawing its whole rectangle.");
            sprite.OutlineSides = 0;
        }
        var texture = _device.CreateTexture(sprite.Name, image.Width, image.Height, image.Rgba);
        sprite.SetRaster(texture, targetX, targetY);
        // A large raster's pixels are garbage once uploaded: hand them back to the system before the
        // next one, so a scene's art does not pile up in the managed heap while it loads (a plain
        // collection keeps the freed space committed for the next allocation).
        if (image.Rgba.Length >= LargeRasterBytes)
        {
            image = null;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
    }

    /// <summary>
    /// Draws a sprite (a render texture's too) into a screen rectangle, for overlays such as UI
    /// images: <paramref name="topLeft"/> and <paramref name="size"/> in screen pixels, y down.
    /// </summary>
    public void DrawScreenSprite(Sprite sprite, Vector2 topLeft, Vector2 size, Color color, Material? material = null, BlendMode blend = BlendMode.Alpha)
    {
        if (size.X == 0f || size.Y == 0f || color.A <= 0f) return;
        PrepareSprite(sprite, MathF.Abs(size.Y) / MathF.Max(sprite.Size.Y, 1e-4f));
        var uv = sprite.GetUv();
        var br = topLeft + size;
        _device.SetState(sprite.Texture, material, blend);
        _device.DrawQuad(
            new DrawVertex(new Vector2(topLeft.X, br.Y), new Vector2(uv.X, uv.W), color),
            new DrawVertex(br, new Vector2(uv.Z, uv.W), color),
            new DrawVertex(new Vector2(br.X, topLeft.Y), new Vector2(uv.Z, uv.Y), color),
            new DrawVertex(topLeft, new Vector2(uv.X, uv.Y), color));
    }

    /// <summary>The full path of a content-relative path; false (and a log line) for a path that leaves the content folder.</summary>
    public bool TryResolveContentPath(string relative, out string fullPath)
    {
        string root = Path.GetFullPath(ContentRoot);
        fullPath = Path.GetFullPath(Path.Combine(root, relative));
        string rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (fullPath.StartsWith(rootWithSep, StringComparison.Ordinal)) return true;
        Log(LogLevel.Error, $"Refused '{relative}': content paths stay inside the content folder.");
        return false;
    }

    internal void Register(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Unregister(Camera camera) => _cameras.Remove(camera);

    internal void Register(PostProcessVolume volume)
    {
        if (!_volumes.Contains(volume)) _volumes.Add(volume);
    }

    internal void Unregister(PostProcessVolume volume) => _volumes.Remove(volume);

    internal void Register(Renderer renderer)
    {
        if (renderer._registryIndex >= 0) return;
        renderer._registryIndex = _renderers.Count;
        _renderers.Add(renderer);
        if (renderer.InvokeIsSimulated) _simulated.Add(renderer);
    }

    internal void Unregister(Renderer renderer)
    {
        int i = renderer._registryIndex;
        if (i < 0 || i >= _renderers.Count || !ReferenceEquals(_renderers[i], renderer)) return;
        int last = _renderers.Count - 1;
        if (i != last)
        {
            _renderers[i] = _renderers[last];
            _renderers[i]._registryIndex = i;
        }
        _renderers.RemoveAt(last);
        renderer._registryIndex = -1;
        if (renderer.InvokeIsSimulated) _simulated.Remove(renderer);
    }

    protected override void LateUpdate()
    {
        float dt = Context.Time.DeltaTime, udt = Context.Time.UnscaledDeltaTime;
        for (int i = 0; i < _simulated.Count; i++)
        {
            var r = _simulated[i];
            try { r.InvokeSimulate(dt, udt); }
            catch (Exception e) { Context.Graph.ReportFailure(r, "simulating", e); }
        }
    }

    protected override void Draw()
    {
        if (!DrawingEnabled) return;
        _stats = default;
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].IsVisible = false;

        var settings = ResolvePostProcess();
        _device.HighDynamicRangeScene = settings.HighDynamicRange;
        _device.BeginFrame(settings.Enabled);
        _drawingLoadFrame = _releaseAfterLoad;
        if (_releaseAfterLoad) ReleaseUnloadedTextures();
        SortCameras();
        // Cameras that fill textures go first, so the screen cameras show this frame's pictures.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _cameras.Count; i++)
            {
                var cam = _cameras[i];
                if ((cam.TargetTexture is not null) != (pass == 0)) continue;
                DrawCamera(cam);
            }
        }
        _device.ResolveScene(settings);
        for (int i = 0; i < _overlays.Count; i++)
        {
            try { _overlays[i].DrawOverlay(_device); }
            catch (Exception e) { Log(LogLevel.Error, $"Overlay {_overlays[i].GetType().Name} failed: {e.Message}"); }
        }
        _device.EndFrame();
        _drawingLoadFrame = false;
    }

    /// <summary>
    /// Rasterises the new scene's vector sprites for the main camera up front, so art coming into
    /// view later does not stall a frame.
    /// </summary>
    protected override void SceneLoaded(Scene scene)
    {
        _releaseAfterLoad = true;
        Prewarm();
    }

    // The frame that shows a new scene stalls for its load anyway: collecting the garbage there
    // hands back the device textures that only the unloaded scene's objects held, so a scene
    // loaded again and again stays at one scene's worth. Done once the device dropped last frame's
    // state, and the culling buffer, which may still name them.
    private void ReleaseUnloadedTextures()
    {
        _releaseAfterLoad = false;
        _device.SetState(null, null, BlendMode.Alpha);
        Array.Clear(_candidates); // last frame's culling buffer
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        int freed = TextureReleaseQueue.Drain(_device);
        if (freed > 0) Log(LogLevel.Info, $"Freed {freed} textures that only the unloaded scene used.");
    }

    /// <summary>Rasterises every enabled sprite's art at the resolution the main camera shows it at its depth.</summary>
    public void Prewarm()
    {
        if (Rasterizer is null) return;
        var cam = MainCamera;
        if (cam is null) return;
        var view = cam.GetView();
        for (int i = 0; i < _renderers.Count; i++)
        {
            if (_renderers[i] is not SpriteRenderer { Sprite: { IsVector: true } sprite } sr) continue;
            var t = sr.Transform;
            float ppu = view.PixelsPerUnitAt(t.Position.Z);
            if (ppu <= 0f) continue;
            var scale = t.LossyScale;
            PrepareSprite(sprite, ppu * MathF.Abs(scale.X), ppu * MathF.Abs(scale.Y));
        }
    }

    // Steps of half an octave so that a slow zoom does not rasterise every frame.
    private static float RasterStep(float pixelsPerUnit) =>
        MathF.Pow(2f, MathF.Ceiling(MathF.Log2(MathF.Max(pixelsPerUnit, 1f)) * 2f) / 2f);

    protected override void Shutdown()
    {
        _softDot?.Destroy();
        _softDot = null;
    }

    private PostProcessSettings ResolvePostProcess()
    {
        if (!PostProcessingEnabled) return PostProcessSettings.None;
        PostProcessVolume? best = null;
        for (int i = 0; i < _volumes.Count; i++)
            if (_volumes[i].Profile is not null && (best is null || _volumes[i].Priority > best.Priority)) best = _volumes[i];
        var profile = best?.Profile ?? DefaultProfile;
        return profile?.Resolve() ?? PostProcessSettings.None;
    }

    private void SortCameras()
    {
        // Insertion sort: few cameras, and no allocation.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
    }

    private void DrawCamera(Camera cam)
    {
        var target = cam.TargetTexture;
        if (target is not null && !target.IsCreated)
        {
            _device.CreateRenderTexture(target);
            if (!target.IsCreated) return;
        }
        _stats.CamerasDrawn++;
        _device.BeginTarget(target);
        var view = cam.GetView();
        if (target is null)
        {
            view = CameraView.Create(view.Position, view.RotationDegrees, cam.Orthographic, cam.FieldOfView, cam.OrthographicSize,
                cam.NearClip, cam.FarClip, _device.ScreenWidth, _device.ScreenHeight);
        }
        if (cam.ClearMode == CameraClearMode.Color) _device.Clear(cam.BackgroundColor);

        int n = Gather(cam, in view);
        Array.Sort(_keys, _order, 0, n);
        _context.Camera = cam;
        _context.DrawPositions = Context.GetSystem<IDrawPositionSource>();
        _context.View = view;
        for (int i = 0; i < n; i++)
        {
            var r = _candidates[_order[i]];
            try
            {
                _context.Current = r;
                r.InvokeDraw(_context);
                r.IsVisible = true;
                _stats.RenderersDrawn++;
            }
            catch (Exception e)
            {
                if (!r._drawFailed) Context.Graph.ReportFailure(r, "drawing", e);
                r._drawFailed = true;
            }
        }
        _context.Current = null;
        _device.EndTarget();
    }

    private int Gather(Camera cam, in CameraView view)
    {
        int count = _renderers.Count;
        if (_keys.Length < count)
        {
            int size = Math.Max(count, _keys.Length * 2);
            _keys = new long[size];
            _order = new int[size];
            _candidates = new Renderer[size];
        }
        int mask = cam.CullingMask;
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var r = _renderers[i];
            _stats.RenderersConsidered++;
            if (r._drawFailed) continue;
            int layer = r.SceneObject.Layer;
            if ((uint)layer >= 32 || (mask & (1 << layer)) == 0)
            {
                _stats.CulledByMask++;
                continue;
            }
            if (!r.InvokeGetBounds(out var min, out var max) || !OnScreen(in view, min, max))
            {
                _stats.CulledOffScreen++;
                continue;
            }
            _candidates[n] = r;
            _keys[n] = SortKey(r.SortingLayerId, r.SortingOrder, view.DepthOf(r.InvokeSortZ), r.InstanceId);
            _order[n] = n;
            n++;
        }
        return n;
    }

    /// <summary>True when a world box shows in the view (its projection overlaps the target).</summary>
    internal static bool OnScreen(in CameraView view, Vector3 min, Vector3 max)
    {
        float zNear = MathF.Max(min.Z, view.Position.Z + view.Near);
        float zFar = MathF.Min(max.Z, view.Position.Z + view.Far);
        if (zNear > zFar) return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < 2; k++)
        {
            float z = k == 0 ? zNear : zFar;
            float ppu = view.Orthographic ? view.Focal : view.Focal / MathF.Max(z - view.Position.Z, 1e-4f);
            for (int c = 0; c < 4; c++)
            {
                var s = view.ToScreen((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, ppu);
                if (s.X < x0) x0 = s.X;
                if (s.X > x1) x1 = s.X;
                if (s.Y < y0) y0 = s.Y;
                if (s.Y > y1) y1 = s.Y;
            }
            if (zNear == zFar || view.Orthographic) break;
        }
        return view.Overlaps(x0, y0, x1, y1);
    }

    /// <summary>
    /// One sortable number: sorting layer, then order in layer, then distance (farther first), then
    /// the object's id so that ties keep the same order every frame.
    /// </summary>
    internal static long SortKey(int sortingLayer, int order, float depth, int id)
    {
        long layer = Math.Clamp(sortingLayer, 0, 31);
        long ord = Math.Clamp(order, short.MinValue, short.MaxValue) + 32768L;
        uint bits = BitConverter.SingleToUInt32Bits(depth);
        uint monotone = (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
        long far = 0xFFFFFF - (monotone >> 8);
        return (layer << 58) | (ord << 42) | (far << 18) | (uint)(id & 0x3FFFF);
    }

    private void Log(LogLevel level, string message) => Context.Log.Write(level, nameof(RenderSystem), message);

    private static Texture CreateSoftDot(IGraphicsDevice device)
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
            float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
            float a = (1f - d) * (1f - d);
            int o = (y * size + x) * 4;
            px[o] = px[o + 1] = px[o + 2] = 255;
            px[o + 3] = (byte)(a * 255f);
        }
        return device.CreateTexture("SoftDot", size, size, px);
    }
}
