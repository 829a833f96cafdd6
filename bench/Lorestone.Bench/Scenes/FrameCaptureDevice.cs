/*
 * Records a frame's graphics calls as CapturedCommand objects and stores texture pixels by handle,
 * for RawReplay to draw later. BeginFrame empties the working list, the calls that follow append
 * to it in order, and EndFrame publishes a copy as LastFrame with the flags noted at BeginFrame.
 * Shapes drawn beside the engine are appended to the published list afterwards. Once
 * RawCaptureSystem sets Frozen, EndFrame and AddShape leave LastFrame as it is.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Bench.Scenes;

/// <summary>
/// A device with no GPU that keeps every texture's pixels and the last frame's calls, so the raw
/// reference can draw exactly what the engine drew: the same textures, targets, states, vertices
/// and post-processing.
/// </summary>
public sealed class FrameCaptureDevice : IGraphicsDevice
{
    private readonly List<CapturedCommand> _building = new();
    /// <summary>
    /// Textures and render textures take handles from this one counter, so a handle names only one
    /// of them. It starts at 1, which leaves 0 to mean no texture or the screen.
    /// </summary>
    private int _next = 1;
    private bool _buildingPost, _buildingHdr;

    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    public bool HighDynamicRangeScene { get; set; }
    public bool PostProcessed { get; private set; }
    public bool LastFrameHighDynamicRange { get; private set; }
    public Dictionary<int, (int Width, int Height, byte[] Rgba, TextureWrapMode Wrap)> Textures { get; } = new();
    public Dictionary<int, (int Width, int Height, bool Half)> RenderTextures { get; } = new();
    public List<CapturedCommand> LastFrame { get; private set; } = new();

    /// <summary>Keeps the last frame as it is: later frames are no longer captured.</summary>
    public bool Frozen { get; set; }

    /// <summary>A shape drawn after the frame, beside the engine (the debug view's), kept at the end of the last frame.</summary>
    public void AddShape(CapturedShape shape)
    {
        // Goes to the published list, not to _building, so it must come after EndFrame; the next
        // EndFrame replaces that list, shapes included.
        if (!Frozen) LastFrame.Add(new CapturedCommand { Kind = CapturedCommandKind.Shape, Shape = shape });
    }

    public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba, TextureWrapMode wrap = TextureWrapMode.Clamp)
    {
        var t = new Texture { Name = name, WrapMode = wrap };
        t.Bind(this, _next++, width, height);
        // The span is the caller's memory and cannot be stored, so the bytes are copied.
        Textures[t.Handle] = (width, height, rgba.ToArray(), wrap);
        return t;
    }

    public void DestroyTexture(Texture texture)
    {
        // The pixels stay: the runtime frees everything when it stops, before the replay needs them
        // (handles are never reused, so nothing is confused).
        if (ReferenceEquals(texture.Device, this)) texture.Bind(null, 0, texture.Width, texture.Height);
    }

    public void CreateRenderTexture(RenderTexture texture)
    {
        // A second call for a created texture does nothing, so its handle stays valid in commands
        // already recorded.
        if (texture.IsCreated) return;
        texture.Bind(this, _next++, texture.RequestedWidth, texture.RequestedHeight);
        RenderTextures[texture.Handle] = (texture.RequestedWidth, texture.RequestedHeight, texture.Format == RenderTextureFormat.RgbaHalf);
    }

    public void BeginFrame(bool postProcess)
    {
        _buildingPost = postProcess;
        _buildingHdr = HighDynamicRangeScene;
        _building.Clear();
    }

    public void BeginTarget(RenderTexture? target) =>
        _building.Add(new CapturedCommand { Kind = CapturedCommandKind.BeginTarget, Handle = target?.Handle ?? 0 });

    public void Clear(Color color) => _building.Add(new CapturedCommand { Kind = CapturedCommandKind.Clear, ClearColor = color });

    public void EndTarget() => _building.Add(new CapturedCommand { Kind = CapturedCommandKind.EndTarget });

    public void SetState(Texture? texture, Material? material, BlendMode blend)
    {
        // A texture that is invalid or belongs to another device is recorded as handle 0, which
        // the replay draws with raylib's default texture.
        var c = new CapturedCommand
        {
            Kind = CapturedCommandKind.State,
            Handle = texture is { IsValid: true } && ReferenceEquals(texture.Device, this) ? texture.Handle : 0,
            HandleIsRenderTexture = texture is RenderTexture,
            Shader = material?.Shader,
            Blend = blend,
        };
        if (material is not null)
        {
            c.Properties = new MaterialProperty[material.PropertyCount];
            c.PropertyTextures = new int[material.PropertyCount];
            for (int i = 0; i < material.PropertyCount; i++)
            {
                c.Properties[i] = material.GetProperty(i);
                // The handle is read now because DestroyTexture rebinds the texture to 0, possibly
                // before the replay looks it up.
                c.PropertyTextures[i] = c.Properties[i].Texture is { IsValid: true } t ? t.Handle : 0;
            }
        }
        _building.Add(c);
    }

    public void DrawQuad(in DrawVertex a, in DrawVertex b, in DrawVertex c, in DrawVertex d)
    {
        // Joins a quad to the previous command when that was also quads, so a run under one state
        // replays as one draw. Any other call in between adds its own command and ends the run.
        // The length is tested before four vertices are added, so a command stops growing at
        // exactly 4096 vertices, or 1024 quads.
        if (_building.Count > 0 && _building[^1] is { Kind: CapturedCommandKind.Draw, Quads: true } last && last.Vertices.Length < 4096)
        {
            var v = last.Vertices;
            Array.Resize(ref v, v.Length + 4);
            v[^4] = a; v[^3] = b; v[^2] = c; v[^1] = d;
            last.Vertices = v;
            return;
        }
        _building.Add(new CapturedCommand { Kind = CapturedCommandKind.Draw, Quads = true, Vertices = [a, b, c, d] });
    }

    public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices) =>
        _building.Add(new CapturedCommand { Kind = CapturedCommandKind.Draw, Quads = false, Vertices = vertices.ToArray() });

    public void ResolveScene(in PostProcessSettings settings) => _building.Add(new CapturedCommand { Kind = CapturedCommandKind.Resolve, Post = settings });

    public void EndFrame()
    {
        if (Frozen) return;
        // Copied because the next BeginFrame clears _building.
        LastFrame = new List<CapturedCommand>(_building);
        (PostProcessed, LastFrameHighDynamicRange) = (_buildingPost, _buildingHdr);
    }
}
