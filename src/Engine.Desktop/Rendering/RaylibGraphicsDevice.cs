/*
 * Gathers the engine's quads and triangles into one vertex batch and draws it through raylib. A
 * frame starts with BeginFrame, which prepares the offscreen scene; each target is then opened
 * with BeginTarget, drawn to through SetState and the draw calls, and closed with EndTarget,
 * before ResolveScene puts the scene on screen and EndFrame restores raylib's defaults. Vertices
 * wait in the batch under the texture, material and blend that SetState recorded, and CloseQuads
 * draws them, so it has to run before that state or the target changes. GPU objects are held in
 * dictionaries until they are destroyed or the device is disposed.
 */
using System.Runtime.InteropServices;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Raylib_cs;
using BlendMode = Lorestone.Engine.Rendering.BlendMode;
using Color = Lorestone.Engine.Core.Color;
using RlBlend = Raylib_cs.BlendMode;
using Material = Lorestone.Engine.Rendering.Material;
using Texture = Lorestone.Engine.Rendering.Texture;

namespace Lorestone.Engine.Desktop.Rendering;

/// <summary>
/// The graphics device on raylib. Colours are premultiplied by alpha all the way (textures on
/// upload, vertex colours per vertex), which keeps soft SVG edges free of dark fringes. Screen cameras
/// draw into a half-float picture when post-processing is on, so glow brighter than white survives
/// until the bloom.
/// </summary>
public sealed class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    // Bytes of premultiplied pixels prepared per upload call.
    private const int UploadBandBytes = 256 * 1024;
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlDstColor = 0x0306, GlFuncAdd = 0x8006;

    private readonly string _shaderFolder;
    private readonly Logger _log;
    /// <summary>
    /// Keyed by GL texture id, which is also the handle bound to the engine's Texture. Render
    /// targets sit in _targets under the id of their colour texture instead.
    /// </summary>
    private readonly Dictionary<int, Texture2D> _textures = new();
    private readonly Dictionary<int, DeviceRenderTarget> _targets = new();
    /// <summary>
    /// A null value records a shader that failed to load, so the failure is neither retried nor
    /// logged again.
    /// </summary>
    private readonly Dictionary<string, ShaderProgram?> _shaders = new(StringComparer.Ordinal);
    private readonly PostProcessor _post;

    private DeviceRenderTarget? _scene;
    /// <summary>
    /// The format that was requested for _scene, which may differ from the one it got when half
    /// floats are not available.
    /// </summary>
    private bool _sceneAskedHdr;
    private bool _postFrame;
    private bool _inTexture;
    private int _targetWidth, _targetHeight;

    private Texture? _texture;
    private Material? _material;
    /// <summary>
    /// The material's version when its uniforms were last uploaded; a different version on the same
    /// material makes SetState upload them again.
    /// </summary>
    private int _materialVersion;
    private BlendMode _blend;
    /// <summary>
    /// While false, the next SetState applies everything, even when it gets the same texture,
    /// material and blend as before.
    /// </summary>
    private bool _stateValid;
    private bool _flipV;
    private uint _textureId;
    private ShaderProgram? _program;
    private float _time;
    private bool _disposed;
    private readonly VertexBatch _batch;
    /// <summary>
    /// Holds the target to return to when another is created in mid-drawing; it is meaningful only
    /// while _inTexture is true.
    /// </summary>
    private RenderTexture2D _activeTarget;

    public RaylibGraphicsDevice(string contentRoot, Logger log)
    {
        _shaderFolder = Path.Combine(contentRoot, "shaders");
        _log = log;
        _post = new PostProcessor(this);
        _batch = new VertexBatch(8192);
    }

    public int ScreenWidth => Raylib.GetRenderWidth();
    public int ScreenHeight => Raylib.GetRenderHeight();

    /// <summary>True when the screen picture is kept in half floats (bloom from over-bright light).</summary>
    public bool HighDynamicRange => _scene?.HalfFloat ?? false;

    /// <summary>Keep the offscreen scene in half floats; eight bits a channel otherwise (far cheaper to fill in software).</summary>
    public bool HighDynamicRangeScene { get; set; }

    /// <summary>
    /// Takes straight-alpha RGBA, four bytes a pixel, rows without padding. Surplus bytes are cut
    /// off; too few bytes or a size of zero or less throws before any GPU object is made.
    /// </summary>
    public unsafe Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba, TextureWrapMode wrap = TextureWrapMode.Clamp)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException($"'{name}': pixel data does not match {width}x{height}");
        rgba = rgba[..(width * height * 4)];
        // Art drawn white or grey (to be tinted) keeps every pixel in one or two channels: a quarter
        // or half of the memory for the same picture.
        var channels = PremultipliedAlpha.Channels(rgba);
        // Without the swizzle a one-channel texture could not supply its own alpha, so grey and
        // alpha are stored as two channels.
        if (channels == TextureChannels.Alpha && !AlphaSwizzle.Available) channels = TextureChannels.GrayAlpha;
        var format = channels switch
        {
            TextureChannels.Alpha => PixelFormat.UncompressedGrayscale,
            TextureChannels.GrayAlpha => PixelFormat.UncompressedGrayAlpha,
            _ => PixelFormat.UncompressedR8G8B8A8,
        };
        // Made empty, then filled a band of rows at a time: the premultiplied copy is one small
        // buffer, not a second raster held beside the first while a large backdrop uploads.
        int n = (int)channels;
        uint id = Rlgl.LoadTexture(null, width, height, format, 1);
        // With four bytes a pixel, a 1024-wide texture gets 262144 / 4096 = 64 rows per band. A
        // row larger than the whole budget still goes up in one piece, because the count never
        // drops below 1.
        int rows = Math.Clamp(UploadBandBytes / (width * n), 1, height);
        byte* band = (byte*)NativeMemory.Alloc((nuint)(rows * width * n));
        try
        {
            for (int y = 0; y < height; y += rows)
            {
                // The last band may be shorter: 100 rows in bands of 64 go up as 64 and then 36.
                int count = Math.Min(rows, height - y);
                PremultipliedAlpha.Premultiply(rgba.Slice(y * width * 4, count * width * 4), channels, new Span<byte>(band, count * width * n));
                Rlgl.UpdateTexture(id, 0, y, width, count, format, band);
            }
        }
        finally
        {
            NativeMemory.Free(band);
            Rlgl.DisableTexture();
        }
        var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = format };
        // One channel reads as grey with full alpha; white art wants that channel as alpha too.
        if (channels == TextureChannels.Alpha) AlphaSwizzle.Apply(tex.Id);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, wrap == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        var t = new Texture { Name = name, WrapMode = wrap };
        t.Bind(this, (int)tex.Id, tex.Width, tex.Height);
        _textures[(int)tex.Id] = tex;
        return t;
    }

    public void DestroyTexture(Texture texture)
    {
        // A texture of another device, or one whose handle is already 0, is left alone.
        if (!ReferenceEquals(texture.Device, this) || texture.Handle == 0) return;
        if (_disposed)
        {
            // The window (and every GPU object with it) is gone already.
            texture.Bind(null, 0, texture.Width, texture.Height);
            return;
        }
        // Waiting vertices may still sample this texture, so they are drawn before it is unloaded.
        CloseQuads();
        Rlgl.DrawRenderBatchActive();
        if (_targets.Remove(texture.Handle, out var rt)) rt.Unload();
        else if (_textures.Remove(texture.Handle, out var tex)) Raylib.UnloadTexture(tex);
        // GL can hand the freed id out again, so the recorded state must not be taken as current
        // any longer.
        if (ReferenceEquals(_texture, texture)) _stateValid = false;
        texture.Bind(null, 0, texture.Width, texture.Height);
    }

    /// <summary>
    /// Does nothing for a texture that already exists. Each requested side is capped at 8192, so
    /// 20000x100 is asked for as 8192x100, and the size actually made is bound back to the texture.
    /// </summary>
    public void CreateRenderTexture(RenderTexture texture)
    {
        if (texture.IsCreated) return;
        int max = 8192;
        var rt = DeviceRenderTarget.Create(Math.Min(texture.RequestedWidth, max), Math.Min(texture.RequestedHeight, max), texture.Format == RenderTextureFormat.RgbaHalf);
        Raylib.SetTextureWrap(rt.Target.Texture, texture.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _targets[(int)rt.TextureId] = rt;
        texture.Bind(this, (int)rt.TextureId, rt.Width, rt.Height);
        // A new target starts see-through rather than with whatever the driver left in it.
        CloseQuads();
        // The batch has to be empty by now, or vertices meant for the current target would land in
        // the new one.
        Raylib.BeginTextureMode(rt.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        // Made while drawing into another target (an overlay, say): go back to that one.
        if (_inTexture) Raylib.BeginTextureMode(_activeTarget);
    }

    public void BeginFrame(bool postProcess)
    {
        // Read once per frame, so every shader drawn in the frame sees the same time.
        _time = (float)Raylib.GetTime();
        _postFrame = postProcess;
        Rlgl.DisableBackfaceCulling();
        if (postProcess)
        {
            // A window that reports a zero size still gets a scene of at least 1x1.
            int w = Math.Max(1, ScreenWidth), h = Math.Max(1, ScreenHeight);
            // The request is compared with the earlier request, not with what was created: where
            // half floats are refused, comparing against HalfFloat would rebuild the scene on
            // every frame.
            if (_scene is null || _scene.Width != w || _scene.Height != h || _sceneAskedHdr != HighDynamicRangeScene)
            {
                _scene?.Unload();
                _sceneAskedHdr = HighDynamicRangeScene;
                _scene = DeviceRenderTarget.Create(w, h, halfFloat: HighDynamicRangeScene);
                if (HighDynamicRangeScene && !_scene.HalfFloat) _log.Write(LogLevel.Warning, nameof(RaylibGraphicsDevice), "Half-float targets are not available; bloom only picks up white.");
            }
        }
        _stateValid = false;
    }

    /// <summary>
    /// A null target means the screen: the offscreen scene in a post-processed frame, the window
    /// itself otherwise. The size noted here is what shaders later receive as _ScreenSize.
    /// </summary>
    public void BeginTarget(RenderTexture? target)
    {
        // Vertices still waiting belong to the previous target, so they are drawn before the
        // switch.
        CloseQuads();
        Rlgl.DrawRenderBatchActive();
        if (target is not null && _targets.TryGetValue(target.Handle, out var rt) && ReferenceEquals(target.Device, this))
        {
            Raylib.BeginTextureMode(rt.Target);
            _inTexture = true;
            _activeTarget = rt.Target;
            _targetWidth = rt.Width;
            _targetHeight = rt.Height;
        }
        else if (target is null && _postFrame && _scene is not null)
        {
            Raylib.BeginTextureMode(_scene.Target);
            _inTexture = true;
            _activeTarget = _scene.Target;
            _targetWidth = _scene.Width;
            _targetHeight = _scene.Height;
        }
        else
        {
            _inTexture = false;
            _targetWidth = ScreenWidth;
            _targetHeight = ScreenHeight;
        }
        Rlgl.DisableBackfaceCulling();
        // Forces the next SetState to upload uniforms again, since the target size they carry may
        // have changed.
        _stateValid = false;
    }

    public void Clear(Color color)
    {
        // Earlier vertices are drawn first so that the clear wipes them; left waiting, they would
        // appear on top of it.
        CloseQuads();
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(ToBytes(color));
    }

    public void EndTarget()
    {
        // Has to come before EndTextureMode, so the last waiting vertices still reach this target.
        ResetState();
        if (_inTexture) Raylib.EndTextureMode();
        _inTexture = false;
    }

    public void SetState(Texture? texture, Material? material, BlendMode blend)
    {
        // Nothing is drawn or uploaded while the state stays the same, which lets consecutive
        // sprites share one batch. The version check catches a material edited in place.
        if (_stateValid && ReferenceEquals(texture, _texture) && ReferenceEquals(material, _material) && blend == _blend
            && (material is null || material.Version == _materialVersion))
            return;
        // CloseQuads reads _textureId, _program and _material, so it must run before the
        // assignments below replace them.
        CloseQuads();

        Rlgl.DrawRenderBatchActive();
        if (!_stateValid || blend != _blend) ApplyBlend(blend);
        _texture = texture;
        _material = material;
        _materialVersion = material?.Version ?? 0;
        _blend = blend;
        _stateValid = true;

        // With no usable texture, raylib's own white pixel is bound and the vertex colour shows
        // unchanged.
        _textureId = texture is not null && texture.IsValid && ReferenceEquals(texture.Device, this) ? (uint)texture.Handle : Rlgl.GetTextureIdDefault();
        // GL keeps render textures bottom row first, so Add turns V over for them: 0.25 becomes
        // 0.75.
        _flipV = texture is RenderTexture;

        var program = material is null ? null : ResolveShader(material.Shader);
        _program = program;
        // Uniform values live in the GL program, so this upload may only happen after the waiting
        // vertices were drawn with the old values.
        if (program is not null && material is not null) UploadProperties(program, material, texture);
    }

    public void DrawQuad(in DrawVertex a, in DrawVertex b, in DrawVertex c, in DrawVertex d)
    {
        // Room is checked for the whole quad at once, so its four corners cannot be split between
        // two draws.
        if (!_batch.HasRoom(1)) CloseQuads();
        uint ca = Pack(a.Color);
        Add(a, ca);
        // Corners of the same colour reuse the packed value, so a flat quad multiplies and rounds
        // its colour only once.
        Add(b, a.Color == b.Color ? ca : Pack(b.Color));
        Add(c, a.Color == c.Color ? ca : Pack(c.Color));
        Add(d, a.Color == d.Color ? ca : Pack(d.Color));
    }

    public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices)
    {
        // One or two vertices left over at the end are ignored: 8 vertices draw two triangles from
        // the first 6.
        int n = vertices.Length - vertices.Length % 3;
        for (int i = 0; i < n; i += 3)
        {
            // A triangle is a quad whose last corner repeats its third.
            if (!_batch.HasRoom(1)) CloseQuads();
            Add(vertices[i], Pack(vertices[i].Color));
            Add(vertices[i + 1], Pack(vertices[i + 1].Color));
            uint c = Pack(vertices[i + 2].Color);
            Add(vertices[i + 2], c);
            Add(vertices[i + 2], c);
        }
    }

    private void Add(in DrawVertex v, uint rgba) =>
        _batch.Add(v.Position.X, v.Position.Y, v.Uv.X, _flipV ? 1f - v.Uv.Y : v.Uv.Y, rgba);

    // Draws the waiting triangles with the state they were added under.
    private unsafe void CloseQuads()
    {
        // An empty batch costs nothing here, so callers flush without checking first.
        if (_batch.Count == 0) return;
        uint shaderId;
        int* locs;
        // A missing material and a shader that failed to load both end up with raylib's default
        // shader.
        if (_program is not null)
        {
            shaderId = _program.Shader.Id;
            locs = _program.Shader.Locs;
        }
        else
        {
            shaderId = Rlgl.GetShaderIdDefault();
            locs = Rlgl.GetShaderLocsDefault();
        }
        Rlgl.DrawRenderBatchActive(); // whatever raylib itself still holds goes first
        Rlgl.EnableShader(shaderId);
        int mvpLoc = locs[(int)ShaderLocationIndex.MatrixMvp];
        // A location of -1 means the shader lacks that uniform, so each upload here is guarded.
        // The matrices are read at draw time: a camera change needs the batch flushed beforehand.
        if (mvpLoc >= 0) Rlgl.SetUniformMatrix(mvpLoc, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        int diffuseLoc = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuseLoc >= 0)
        {
            // The shader multiplies by this tint; white leaves the vertex colours as they were
            // packed.
            var white = Vector4.One;
            Rlgl.SetUniform(diffuseLoc, &white, (int)ShaderUniformDataType.Vec4, 1);
        }
        int unit = 0;
        int mapLoc = locs[(int)ShaderLocationIndex.MapAlbedo];
        if (mapLoc >= 0) Rlgl.SetUniform(mapLoc, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_textureId);
        unit = 1;
        if (_program is not null && _material is not null)
        {
            // Slot 0 holds the main texture, so texture properties take slots 1 to 7 in property
            // order. Properties the shader does not use take up no slot, and the loop ends once
            // slot 7 is filled.
            for (int i = 0; i < _material.PropertyCount && unit < 8; i++)
            {
                ref readonly var p = ref _material.GetProperty(i);
                if (p.Kind != MaterialPropertyKind.Texture) continue;
                int loc = _program.Location(p.Name);
                if (loc < 0) continue;
                // An unset or foreign texture reads as the default white pixel, not as whatever
                // was last bound to the slot.
                uint id = p.Texture is { IsValid: true } t && ReferenceEquals(t.Device, this) ? (uint)t.Handle : Rlgl.GetTextureIdDefault();
                Rlgl.ActiveTextureSlot(unit);
                Rlgl.EnableTexture(id);
                int u = unit;
                Rlgl.SetUniform(loc, &u, (int)ShaderUniformDataType.Int, 1);
                unit++;
            }
        }
        _batch.Draw();
        // Slots are released from the highest down, which leaves slot 0 active, the one raylib's
        // own drawing expects.
        for (int u = unit - 1; u >= 1; u--)
        {
            Rlgl.ActiveTextureSlot(u);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
    }

    public void ResolveScene(in PostProcessSettings settings)
    {
        ResetState();
        // Without post-processing the screen cameras drew straight into the window, so there is
        // nothing to resolve.
        if (!_postFrame || _scene is null) return;
        _post.Apply(_scene, settings, ScreenWidth, ScreenHeight);
        // The passes set their own shaders and blending, so the recorded state no longer describes
        // the GPU.
        _stateValid = false;
    }

    public void EndFrame()
    {
        // Ends the frame on raylib's default blending and with no texture selected, so nothing set
        // here carries over into what raylib draws next.
        ResetState();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        // Needs the window's GL context to be alive still. The flag stays set afterwards, so a
        // later DestroyTexture only unbinds the engine's texture and makes no GPU call.
        if (_disposed) return;
        _disposed = true;
        _batch.Dispose();
        _post.Dispose();
        _scene?.Unload();
        _scene = null;
        foreach (var rt in _targets.Values) rt.Unload();
        _targets.Clear();
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        foreach (var s in _shaders.Values) if (s is not null) Raylib.UnloadShader(s.Shader);
        _shaders.Clear();
    }

    /// <summary>A shader by name from the content's shader folder (vertex part optional); null after one logged failure.</summary>
    internal ShaderProgram? ResolveShader(string name) =>
        string.IsNullOrEmpty(name) ? null : ResolveShaderVariant(name, name, defines: "");

    /// <summary>
    /// A variant of a shader compiled with extra #define lines after its #version line, cached under
    /// <paramref name="key"/> (one fixed string per variant, so a frame's look-up allocates nothing).
    /// A software renderer runs both sides of a branch, so features a frame does not use are compiled out.
    /// </summary>
    internal ShaderProgram? ResolveShaderVariant(string key, string name, string defines)
    {
        // Only the key is compared: two define sets under one key would both get whichever was
        // compiled first. A cached null is returned as well.
        if (_shaders.TryGetValue(key, out var cached)) return cached;
        _shaders[key] = LoadShaderProgram(key, name, defines);
        return _shaders[key];
    }

    /// <summary>
    /// Returns null for a missing, unreadable or uncompilable shader, after logging which of these
    /// it was.
    /// </summary>
    private ShaderProgram? LoadShaderProgram(string key, string name, string defines)
    {
        string fs = Path.Combine(_shaderFolder, name + ".fs");
        string vs = Path.Combine(_shaderFolder, name + ".vs");
        if (!File.Exists(fs))
        {
            _log.Write(LogLevel.Error, nameof(RaylibGraphicsDevice), $"No shader '{name}' ({fs} is missing); drawing with the plain one.");
            return null;
        }
        try
        {
            string source = File.ReadAllText(fs);
            if (defines.Length > 0)
            {
                int line = source.IndexOf('\n');
                // GLSL wants #version ahead of other code, so the defines go in after the first
                // newline. They are joined directly to the rest of the source and must therefore
                // end with a newline themselves.
                source = line < 0 ? source + "\n" + defines : source[..(line + 1)] + defines + source[(line + 1)..];
            }
            // A shader without its own vertex part uses base.vs. If that is missing too, the read
            // throws and is logged below.
            var shader = Raylib.LoadShaderFromMemory(File.ReadAllText(File.Exists(vs) ? vs : Path.Combine(_shaderFolder, "base.vs")), source);
            // raylib can answer a failed compile with its default shader, which counts as valid,
            // so the id is compared as well.
            if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault()) return new ShaderProgram(key, shader);
            string which = defines.Length > 0 ? $" ({defines.Replace('\n', ' ').Trim()})" : "";
            _log.Write(LogLevel.Error, nameof(RaylibGraphicsDevice), $"Shader '{name}'{which} did not compile; drawing with the plain one.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Error, nameof(RaylibGraphicsDevice), $"Shader '{name}' could not be read: {e.Message}");
        }
        return null;
    }

    internal float Time => _time;

    private unsafe void UploadProperties(ShaderProgram program, Material material, Texture? mainTexture)
    {
        var shader = program.Shader;
        if (program.TimeLocation >= 0) { float t = _time; Raylib.SetShaderValue(shader, program.TimeLocation, &t, ShaderUniformDataType.Float); }
        if (program.ScreenSizeLocation >= 0)
        {
            var size = new Vector2(_targetWidth, _targetHeight);
            Raylib.SetShaderValue(shader, program.ScreenSizeLocation, &size, ShaderUniformDataType.Vec2);
        }
        if (program.MainTexSizeLocation >= 0)
        {
            // Without a main texture the size is 1x1, which matches the white pixel bound in its
            // place.
            var size = new Vector2(mainTexture?.Width ?? 1, mainTexture?.Height ?? 1);
            Raylib.SetShaderValue(shader, program.MainTexSizeLocation, &size, ShaderUniformDataType.Vec2);
        }
        for (int i = 0; i < material.PropertyCount; i++)
        {
            ref readonly var p = ref material.GetProperty(i);
            int loc = program.Location(p.Name);
            // The shader has no uniform of this name, so the property is skipped without an error.
            if (loc < 0) continue;
            var v = p.Value;
            switch (p.Kind)
            {
                case MaterialPropertyKind.Float:
                    Raylib.SetShaderValue(shader, loc, &v.X, ShaderUniformDataType.Float);
                    break;
                case MaterialPropertyKind.Color:
                case MaterialPropertyKind.Vector:
                    Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec4);
                    break;
                case MaterialPropertyKind.Texture:
                    break; // bound when the batch is drawn
            }
        }
    }

    private void ResetState()
    {
        // Must come before the fields are cleared, because the waiting vertices are drawn with
        // _program and _material.
        CloseQuads();
        Rlgl.DrawRenderBatchActive();
        _program = null;
        Raylib.EndBlendMode();
        _stateValid = false;
        _texture = null;
        _material = null;
    }

    /// <summary>
    /// Sources are expected to be premultiplied, so none of the modes multiplies the source colour
    /// by its alpha again.
    /// </summary>
    internal static void ApplyBlend(BlendMode blend)
    {
        switch (blend)
        {
            case BlendMode.Additive:
                // Light adds colour, not coverage: a target's alpha stays what its clear and its
                // solid art made it, so a render texture full of glows never carries alpha over 1.
                Rlgl.SetBlendFactorsSeparate(GlOne, GlOne, 0, GlOne, GlFuncAdd, GlFuncAdd);
                break;
            case BlendMode.Multiply:
                // Source times destination, plus the destination where the source is see-through.
                // Grey 0.5 at alpha 0.5 is stored as 0.25; over 0.8 it gives 0.25 * 0.8 + 0.8 *
                // 0.5 = 0.6. The target's alpha is kept.
                Rlgl.SetBlendFactorsSeparate(GlDstColor, GlOneMinusSrcAlpha, 0, GlOne, GlFuncAdd, GlFuncAdd);
                break;
            default:
                // Normal covering: white at alpha 0.5 is stored as 0.5, and over 0.2 it gives 0.5
                // + 0.2 * 0.5 = 0.6.
                Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                break;
        }
        // The factors above take effect only through this call, so they have to be set first.
        Raylib.BeginBlendMode(RlBlend.CustomSeparate);
    }

    /// <summary>
    /// Premultiplies and packs with red in the lowest byte and alpha in the highest: pure red at
    /// alpha 0.5 becomes 0x80000080. Channels are clipped after the multiply, so red 2 at alpha 0.5
    /// still reaches 255.
    /// </summary>
    private static uint Pack(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return ToByte(c.R * a) | (uint)ToByte(c.G * a) << 8 | (uint)ToByte(c.B * a) << 16 | (uint)ToByte(a) << 24;
    }

    /// <summary>
    /// Rounds to the nearest step and clips outside 0 to 1: 0.5 gives 127.5 + 0.5 = 128.
    /// </summary>
    private static byte ToByte(float f) => (byte)(f <= 0f ? 0 : f >= 1f ? 255 : (int)(f * 255f + 0.5f));

    /// <summary>
    /// Clear colours are premultiplied like the vertices, so a half-transparent clear blends
    /// properly with what is drawn over it.
    /// </summary>
    private static Raylib_cs.Color ToBytes(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Raylib_cs.Color(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }
}
