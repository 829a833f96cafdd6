/*
 * Replays the commands held by a FrameCaptureDevice through raylib and rlgl and times every frame.
 * Run opens the window, uploads the captured pixels under their captured handles, makes the render
 * targets, calls DrawFrame once per frame, and frees everything before the window closes.
 * DrawFrame walks the commands in order while tracking target, shader, blend and texture; at a
 * Resolve command it calls Post for the bloom passes and the composite. Because rlgl queues
 * vertices, the batch is flushed before a state change that must not affect what is already
 * queued.
 */
using System.Diagnostics;
using System.Numerics;
using Lorestone.Engine.Desktop.Rendering;
using Lorestone.Engine.Rendering;
using Raylib_cs;
using BlendMode = Lorestone.Engine.Rendering.BlendMode;

namespace Lorestone.Bench.Scenes;

/// <summary>
/// The raw reference: one captured engine frame drawn again and again by plain Raylib-cs calls in a
/// window of its own, with nothing of the engine in between: the same textures, render textures,
/// clears, states, shaders and vertices, then the same bloom chain and composite. Its frame time is
/// what the machine needs for the pictures alone.
/// </summary>
public static unsafe class RawReplay
{
    /// <summary>
    /// Post indexes the chain with 0, plan.Middle and plan.Wide, so these must stay below this
    /// count.
    /// </summary>
    private const int BloomLevels = BloomPlan.MaxLevels;

    /// <summary>Frame p50/p99 (ms, frame to frame) and the p50 of the time the calls take before the picture is handed over.</summary>
    public static (double P50, double P99, double CpuP50) Run(FrameCaptureDevice capture, string shaderFolder, int warmup, int frames, string? screenshot = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(capture.ScreenWidth, capture.ScreenHeight, "Raw reference");
        // Zero turns raylib's frame limiter off, and no vsync flag is set above, so the loop asks
        // for no waiting that would pad the frame times.
        Raylib.SetTargetFPS(0);

        // Keyed by the captured handles, because that is how the commands name their textures.
        var textures = new Dictionary<int, Texture2D>();
        foreach (var (handle, t) in capture.Textures)
        {
            // Uploaded as the engine's device does: premultiplied, in one or two channels where the
            // art has no more (the rasteriser reads a quarter or half of the bytes).
            var channels = PremultipliedAlpha.Channels(t.Rgba);
            // One-channel pixels depend on AlphaSwizzle to be sampled as alpha; where it is not
            // available they are stored as gray and alpha, at two bytes a texel.
            if (channels == TextureChannels.Alpha && !AlphaSwizzle.Available) channels = TextureChannels.GrayAlpha;
            // The enum's value doubles as the number of bytes per texel, so it must agree with the
            // pixel format chosen below.
            var pixels = new byte[t.Width * t.Height * (int)channels];
            PremultipliedAlpha.Premultiply(t.Rgba, channels, pixels);
            var format = channels switch
            {
                TextureChannels.Alpha => PixelFormat.UncompressedGrayscale,
                TextureChannels.GrayAlpha => PixelFormat.UncompressedGrayAlpha,
                _ => PixelFormat.UncompressedR8G8B8A8,
            };
            fixed (byte* p = pixels)
            {
                var tex = Raylib.LoadTextureFromImage(new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = format });
                if (channels == TextureChannels.Alpha) AlphaSwizzle.Apply(tex.Id);
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(tex, t.Wrap == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
                textures[handle] = tex;
            }
        }
        var targets = new Dictionary<int, RenderTexture2D>();
        // Only size and format are captured for these; their pictures are drawn anew by the
        // commands in each replayed frame.
        foreach (var (handle, t) in capture.RenderTextures) targets[handle] = Target(t.Width, t.Height, t.Half);
        var shaders = new Dictionary<string, Shader>();
        // Compiles a shader when a frame first needs it and then serves it from the dictionary.
        // The first frame pays for this, so with warm-up frames the cost stays out of the measured
        // ones.
        Shader ShaderOf(string name)
        {
            if (shaders.TryGetValue(name, out var s)) return s;
            int variant = Array.IndexOf(CompositeVariants.Keys, name);
            if (variant >= 0)
            {
                // The composite's build for the frame's effects, as the engine compiles it.
                string source = File.ReadAllText(Path.Combine(shaderFolder, "post_composite.fs"));
                // GLSL requires the #version directive to come before other code, so the defines
                // go in after the first line and not above it.
                int line = source.IndexOf('\n') + 1;
                source = source[..line] + CompositeVariants.Defines[variant] + source[line..];
                s = Raylib.LoadShaderFromMemory(File.ReadAllText(Path.Combine(shaderFolder, "base.vs")), source);
                shaders[name] = s;
                return s;
            }
            // A shader without a vertex stage of its own uses base.vs.
            string vs = Path.Combine(shaderFolder, name + ".vs");
            s = Raylib.LoadShader(File.Exists(vs) ? vs : Path.Combine(shaderFolder, "base.vs"), Path.Combine(shaderFolder, name + ".fs"));
            shaders[name] = s;
            return s;
        }
        int w = capture.ScreenWidth, h = capture.ScreenHeight;
        var scene = Target(w, h, capture.LastFrameHighDynamicRange);
        var chain = new RenderTexture2D[BloomLevels];
        for (int i = 0; i < BloomLevels; i++)
        {
            // A row of cells has one more corner than cells, so a level of 80x45 cells needs an
            // 81x46 target.
            int grid = i == 0 ? 0 : 1; // levels past the first are corner grids
            chain[i] = Target(BloomPlan.LevelSize(w, i) + grid, BloomPlan.LevelSize(h, i) + grid, half: true);
        }

        var ticks = new long[frames];
        var cpu = new long[frames];
        long last = 0;
        // Negative values of f are the warm-up frames; only f from 0 on indexes the arrays.
        for (int f = -warmup; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            long now = Stopwatch.GetTimestamp();
            // An interval is known only when the next frame starts, so it is stored one slot back.
            // With 300 frames, f = 1 fills slot 0 and f = 299 fills slot 298; slot 299 stays zero
            // and is cut off before the percentiles.
            if (f > -warmup && f - 1 >= 0) ticks[f - 1] = now - last;
            last = now;
            Raylib.ClearBackground(Color.Black);
            DrawFrame(capture, textures, targets, scene, chain, ShaderOf, (float)Raylib.GetTime());
            if (f == frames - 1 && screenshot is not null)
            {
                // Flushed first so that queued vertices are in the framebuffer when it is read.
                // The screenshot waits for the last frame because that frame's interval is not
                // recorded; the work does count in its CPU time, of which only the median is
                // reported.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, screenshot);
                Raylib.UnloadImage(image);
            }
            // Taken after DrawFrame has flushed its batch but before EndDrawing, so submission is
            // counted and the buffer swap is not.
            if (f >= 0) cpu[f] = Stopwatch.GetTimestamp() - now;
            Raylib.EndDrawing();
        }

        // GPU objects must go before CloseWindow, which destroys the graphics context they belong
        // to.
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t);
        foreach (var t in chain) Raylib.UnloadRenderTexture(t);
        Raylib.UnloadRenderTexture(scene);
        foreach (var s in shaders.Values) Raylib.UnloadShader(s);
        Raylib.CloseWindow();
        // Drops the last slot, which never gets an interval; Math.Max keeps one entry when frames
        // is 1, so the indexing below still has a value.
        var ms = ticks.Take(Math.Max(1, frames - 1)).Select(t => t * 1000.0 / Stopwatch.Frequency).Order().ToArray();
        var cpuMs = cpu.Select(t => t * 1000.0 / Stopwatch.Frequency).Order().ToArray();
        // The p99 is the nearest rank: for 299 intervals, ceil(296.01) = 297, so index 296. The
        // p50 takes index 149 of them.
        return (ms[ms.Length / 2], ms[Math.Min(ms.Length - 1, (int)Math.Ceiling(ms.Length * 0.99) - 1)], cpuMs[cpuMs.Length / 2]);
    }

    /// <summary>
    /// Draws the captured frame once. The locals mirror the state set in raylib, so each command
    /// can tell what to end, what to flush and what is already in force.
    /// </summary>
    private static void DrawFrame(FrameCaptureDevice capture, Dictionary<int, Texture2D> textures, Dictionary<int, RenderTexture2D> targets,
        RenderTexture2D scene, RenderTexture2D[] chain, Func<string, Shader> shaderOf, float time)
    {
        Rlgl.DisableBackfaceCulling();
        bool inTexture = false, flip = false;
        uint texture = Rlgl.GetTextureIdDefault();
        Shader? shader = null;
        // No captured handle is -1, so this matches none before the first State command.
        int lastHandle = -1;
        // While stateSet is false the next State command is applied in full, even if it repeats
        // the last one; switching target, resolving and drawing shapes all clear it.
        bool stateSet = false, shapes = false;
        var blend = BlendMode.Alpha;
        int targetW = capture.ScreenWidth, targetH = capture.ScreenHeight;
        foreach (var c in capture.LastFrame)
        {
            switch (c.Kind)
            {
                case CapturedCommandKind.BeginTarget:
                    // Vertices still queued belong to the old target and must be drawn before
                    // another one is bound.
                    Rlgl.DrawRenderBatchActive();
                    stateSet = false;
                    // A known handle selects a captured render texture. Handle 0 means the scene
                    // target when the frame was post-processed, since Post reads it later, and
                    // otherwise the window. The size kept here becomes _ScreenSize for the
                    // shaders.
                    if (c.Handle != 0 && targets.TryGetValue(c.Handle, out var rt)) { Raylib.BeginTextureMode(rt); inTexture = true; (targetW, targetH) = (rt.Texture.Width, rt.Texture.Height); }
                    else if (c.Handle == 0 && capture.PostProcessed) { Raylib.BeginTextureMode(scene); inTexture = true; (targetW, targetH) = (scene.Texture.Width, scene.Texture.Height); }
                    else { inTexture = false; (targetW, targetH) = (capture.ScreenWidth, capture.ScreenHeight); }
                    // As the engine's device: quads come in either winding (a render texture's
                    // picture is upside down), and raylib culls one of them by default.
                    Rlgl.DisableBackfaceCulling();
                    break;
                case CapturedCommandKind.Clear:
                    // Without the flush, quads queued before the clear would be drawn after it and
                    // show on top.
                    Rlgl.DrawRenderBatchActive();
                    Raylib.ClearBackground(Bytes(c.ClearColor));
                    break;
                case CapturedCommandKind.EndTarget:
                    // Flushed while the shader and target are still bound, because the queued
                    // vertices need both.
                    Rlgl.DrawRenderBatchActive();
                    if (shader is not null) { Raylib.EndShaderMode(); shader = null; }
                    if (inTexture) Raylib.EndTextureMode();
                    inTexture = false;
                    break;
                case CapturedCommandKind.State:
                    // The same texture and blend again, without a shader: the batch goes on, as in the engine.
                    if (c.Shader is null && shader is null && c.Blend == blend && stateSet && c.Handle == lastHandle) break;
                    (lastHandle, blend, stateSet) = (c.Handle, c.Blend, true);
                    Rlgl.DrawRenderBatchActive();
                    if (shader is not null) { Raylib.EndShaderMode(); shader = null; }
                    Blend(c.Blend);
                    // Render textures store their rows bottom up, so their V coordinate is turned
                    // over when the vertices are sent.
                    flip = c.HandleIsRenderTexture;
                    // Looks among the uploaded textures first, then the render textures; a handle
                    // of 0 or one found in neither uses raylib's default white texture.
                    texture = c.Handle == 0 ? Rlgl.GetTextureIdDefault()
                        : textures.TryGetValue(c.Handle, out var tex) ? tex.Id
                        : targets.TryGetValue(c.Handle, out var trt) ? trt.Texture.Id : Rlgl.GetTextureIdDefault();
                    if (c.Shader is { Length: > 0 } name)
                    {
                        var s = shaderOf(name);
                        Raylib.BeginShaderMode(s);
                        shader = s;
                        SetFloat(s, "_Time", time);
                        // This is the size of the target being drawn to, which for a render
                        // texture can differ from the window.
                        SetVec2(s, "_ScreenSize", new Vector2(targetW, targetH));
                        for (int i = 0; i < c.Properties.Length; i++)
                        {
                            var p = c.Properties[i];
                            int loc = Raylib.GetShaderLocation(s, p.Name);
                            // A negative location means the compiled shader has no such active
                            // uniform, so there is nothing to set.
                            if (loc < 0) continue;
                            var v = p.Value;
                            // A float property travels in the X of its vector; kinds other than
                            // float and texture are sent as all four components.
                            if (p.Kind == MaterialPropertyKind.Float) Raylib.SetShaderValue(s, loc, &v.X, ShaderUniformDataType.Float);
                            else if (p.Kind == MaterialPropertyKind.Texture)
                            {
                                int handle = c.PropertyTextures[i];
                                var bound = textures.TryGetValue(handle, out var pt) ? pt : targets.TryGetValue(handle, out var prt) ? prt.Texture : default;
                                if (bound.Id != 0) Raylib.SetShaderValueTexture(s, loc, bound);
                            }
                            else Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4);
                        }
                    }
                    break;
                case CapturedCommandKind.Draw:
                    Rlgl.SetTexture(texture);
                    // Triangles are sent as quads too, so one drawing mode serves both kinds of
                    // command.
                    Rlgl.Begin(DrawMode.Quads);
                    var vs = c.Vertices;
                    // Packed on the first replayed frame and kept on the command, so later frames
                    // do not convert the colours again.
                    var rgba = c.PremultipliedColors ??= Premultiplied(vs);
                    // The colour is state in raylib's batch: set again only where it changes.
                    uint color = rgba.Length > 0 ? ~rgba[0] : 0;
                    // The running colour starts as the complement of the first vertex's colour,
                    // which can never equal it, so the first vertex always sets its colour.
                    if (c.Quads) for (int i = 0; i < vs.Length; i++) Vertex(vs[i], rgba[i], ref color, flip);
                    else
                        for (int i = 0; i + 2 < vs.Length; i += 3)
                        {
                            // The last corner is sent twice: a triangle a, b, c goes out as the
                            // quad a, b, c, c, whose second half has no area.
                            Vertex(vs[i], rgba[i], ref color, flip); Vertex(vs[i + 1], rgba[i + 1], ref color, flip);
                            Vertex(vs[i + 2], rgba[i + 2], ref color, flip); Vertex(vs[i + 2], rgba[i + 2], ref color, flip);
                        }
                    Rlgl.End();
                    break;
                case CapturedCommandKind.Shape:
                    // Only the first shape switches the state; those that follow draw under it.
                    if (!shapes)
                    {
                        // The debug view draws after the frame, on the screen, with raylib's own blending.
                        Rlgl.DrawRenderBatchActive();
                        if (shader is not null) { Raylib.EndShaderMode(); shader = null; }
                        if (inTexture) { Raylib.EndTextureMode(); inTexture = false; }
                        Raylib.EndBlendMode();
                        (shapes, stateSet) = (true, false);
                    }
                    DrawShape(c.Shape!);
                    break;
                case CapturedCommandKind.Resolve:
                    // The scene target must be flushed and closed here, since Post samples it as a
                    // texture.
                    Rlgl.DrawRenderBatchActive();
                    stateSet = false;
                    if (shader is not null) { Raylib.EndShaderMode(); shader = null; }
                    if (inTexture) { Raylib.EndTextureMode(); inTexture = false; }
                    if (capture.PostProcessed) Post(scene, chain, c.Post, shaderOf, capture.ScreenWidth, capture.ScreenHeight);
                    Raylib.EndBlendMode();
                    break;
            }
        }
        // Draws what the last command left queued, so that its cost falls inside the caller's CPU
        // time.
        Rlgl.DrawRenderBatchActive();
        if (shader is not null) Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// A is the start, centre, first corner or text position, depending on the kind. Size is the
    /// thickness of a thick line, the radius of a disc or ring, or the font size of a text; a plain
    /// line and a triangle ignore it.
    /// </summary>
    private static void DrawShape(CapturedShape s)
    {
        switch (s.Kind)
        {
            case DebugShapeKind.Line: Raylib.DrawLineV(s.A, s.B, s.Color); break;
            case DebugShapeKind.ThickLine: Raylib.DrawLineEx(s.A, s.B, s.Size, s.Color); break;
            case DebugShapeKind.Disc: Raylib.DrawCircleV(s.A, s.Size, s.Color); break;
            case DebugShapeKind.Ring: Raylib.DrawCircleLinesV(s.A, s.Size, s.Color); break;
            case DebugShapeKind.Triangle: Raylib.DrawTriangle(s.A, s.B, s.C, s.Color); break;
            case DebugShapeKind.Text: Raylib.DrawText(s.Text ?? "", (int)s.A.X, (int)s.A.Y, (int)s.Size, s.Color); break;
        }
    }

    // The engine's chain: a bright pass to half size, a middle and a wide level kept as corner grids,
    // one composite that adds them.
    private static void Post(RenderTexture2D scene, RenderTexture2D[] chain, in PostProcessSettings s, Func<string, Shader> shaderOf, int w, int h)
    {
        var plan = BloomPlan.For(s.BloomSpread);
        // A wide weight of zero skips the wide pass, and the composite then gets the default
        // texture with weight 0 in its place.
        bool wide = s.Bloom && plan.WideWeight > 0f;
        // The level's size without the extra corner row and column that its target has, because
        // the shaders' steps are worked out from cells.
        Vector2 Level(int i) => new(BloomPlan.LevelSize(w, i), BloomPlan.LevelSize(h, i));
        // Goes with sources stored as corner grids, the middle and wide levels; the scene and
        // chain[0] are not grids and use the identity map.
        Vector4 Map(int i) => BloomPlan.GridMap(BloomPlan.LevelSize(w, i), BloomPlan.LevelSize(h, i));
        var identity = new Vector4(1, 1, 0, 0);
        if (s.Bloom)
        {
            // The second parameter is half the threshold but at least 0.05: a threshold of 0.8
            // gives 0.4, and one of 0.06 gives 0.05.
            Pass(shaderOf("post_bright"), scene.Texture, chain[0], new Vector4(s.BloomThreshold, MathF.Max(0.05f, s.BloomThreshold * 0.5f), 0, 0), Level(0), identity);
            var midSize = Level(plan.Middle);
            Pass(shaderOf("post_down"), chain[0].Texture, chain[plan.Middle], new Vector4(plan.MiddleStep, 0, midSize.X, midSize.Y), Level(0), identity);
            var wideSize = Level(plan.Wide);
            // Reads the middle level, so it must run after the pass that fills it.
            if (wide) Pass(shaderOf("post_down"), chain[plan.Middle].Texture, chain[plan.Wide], new Vector4(plan.WideStep, 0, wideSize.X, wideSize.Y), midSize, Map(plan.Middle));
        }
        // The variant picks a composite build by key, and ShaderOf turns the key into a shader
        // with that variant's defines.
        int variant = CompositeVariants.For(s, s.Bloom);
        var composite = shaderOf(CompositeVariants.Keys[variant]);
        Raylib.BeginShaderMode(composite);
        // Colour is scaled by the tint's own alpha and then by the intensity: red 1 with alpha 0.8
        // at intensity 0.5 gives 0.4. With bloom off the tint is zero.
        var tint = s.Bloom ? new Vector4(s.BloomTint.R * s.BloomTint.A, s.BloomTint.G * s.BloomTint.A, s.BloomTint.B * s.BloomTint.A, 1f) * s.BloomIntensity : Vector4.Zero;
        SetVec4(composite, "_BloomTint", tint);
        SetVec4(composite, "_Vignette", new Vector4(s.VignetteIntensity, s.VignetteSmoothness, (float)w / Math.Max(1, h), 0));
        SetVec4(composite, "_VignetteColor", new Vector4(s.VignetteColor.R, s.VignetteColor.G, s.VignetteColor.B, 1));
        // Exposure counts in stops: 1 gives a factor of 2 and -1 gives 0.5. With grading off the
        // factors are 1 and the last component is 0 instead of 1.
        SetVec4(composite, "_Grade", s.ColorGrading ? new Vector4(MathF.Pow(2f, s.Exposure), s.Contrast, s.Saturation, 1) : new Vector4(1, 1, 1, 0));
        SetVec4(composite, "_Tint", s.ColorGrading ? new Vector4(s.Tint.R, s.Tint.G, s.Tint.B, 1) : Vector4.One);
        SetVec4(composite, "_Lift", s.ColorGrading ? new Vector4(s.Lift.R, s.Lift.G, s.Lift.B, 0) * s.Lift.A : Vector4.Zero);
        // Stands in for bloom levels that were not drawn this frame, so the samplers still have a
        // texture to read.
        var none = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
        var mid = s.Bloom ? chain[plan.Middle].Texture : none;
        var far = wide ? chain[plan.Wide].Texture : none;
        SetVec4(composite, "_BloomWeights", new Vector4(plan.MiddleWeight, wide ? plan.WideWeight : 0f, 0, 0));
        SetVec4(composite, "_BloomMidMap", s.Bloom ? Map(plan.Middle) : identity);
        SetVec4(composite, "_BloomWideMap", wide ? Map(plan.Wide) : identity);
        foreach (var (name, tex) in new[] { ("_BloomTex", s.Bloom ? chain[0].Texture : none), ("_BloomMid", mid), ("_BloomWide", far) })
        {
            int loc = Raylib.GetShaderLocation(composite, name);
            if (loc >= 0) Raylib.SetShaderValueTexture(composite, loc, tex);
        }
        // The composite reads the scene as its source, so it overwrites the window's pixels
        // instead of blending with them.
        Blend(replace: true);
        // The vignette bit of the variant decides between a grid with weights in its corners and
        // one plain quad.
        if ((variant & CompositeVariants.Vignette) != 0) VignetteQuads(scene.Texture, w, h, s.VignetteIntensity, s.VignetteSmoothness);
        else Full(scene.Texture, w, h);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Draws the source over the whole target through one shader. The source's size is passed apart
    /// from the texture, because a corner grid's texture is one texel larger each way than the
    /// level it holds.
    /// </summary>
    private static void Pass(Shader shader, Texture2D source, RenderTexture2D target, Vector4 parameters, Vector2 sourceLevel, Vector4 sourceMap)
    {
        Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(shader);
        // One texel's step in texture coordinates: a 640x360 level gives about 0.00156 and
        // 0.00278.
        SetVec2(shader, "_Texel", new Vector2(1f / sourceLevel.X, 1f / sourceLevel.Y));
        SetVec4(shader, "_Params", parameters);
        SetVec4(shader, "_SourceMap", sourceMap);
        Blend(replace: true);
        Full(source, target.Texture.Width, target.Texture.Height);
        // The quad is only queued until now, so it must be drawn before the blend, shader and
        // target are undone.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    // The composite's grid of quads, the vignette weight in each corner's alpha.
    private static void VignetteQuads(Texture2D source, int width, int height, float intensity, float smoothness)
    {
        // Math.Max avoids dividing by zero when the height is 0.
        float aspect = (float)width / Math.Max(1, height);
        Rlgl.SetTexture(source.Id);
        Rlgl.Begin(DrawMode.Quads);
        // Sends one grid corner. Neighbouring quads compute a shared corner from the same column
        // and row, so position and alpha agree and no seam shows.
        void Corner(int c, int r)
        {
            float u = (float)c / VignetteGrid.Columns, v = (float)r / VignetteGrid.Rows;
            Rlgl.Color4ub(255, 255, 255, VignetteGrid.Alpha(c, r, aspect, intensity, smoothness));
            // V is turned over because the scene is a render texture, stored bottom up.
            Rlgl.TexCoord2f(u, 1f - v);
            Rlgl.Vertex2f(u * width, v * height);
        }
        for (int j = 0; j < VignetteGrid.Rows; j++)
            for (int i = 0; i < VignetteGrid.Columns; i++)
            {
                // Corners go round the cell: top left, bottom left, bottom right, top right.
                Corner(i, j);
                Corner(i, j + 1);
                Corner(i + 1, j + 1);
                Corner(i + 1, j);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// One white quad over the whole area, so the texture's colours pass unchanged. V is 1 at the
    /// top because the sources are render textures, stored bottom up.
    /// </summary>
    private static void Full(Texture2D source, int width, int height)
    {
        Rlgl.SetTexture(source.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, height);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(width, height);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(width, 0);
        Rlgl.End();
        // Unbinds the texture so that a later draw does not pick it up by accident.
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Colour and texture coordinate must be set before Vertex2f, which emits the vertex with
    /// whatever is current.
    /// </summary>
    private static void Vertex(in DrawVertex v, uint rgba, ref uint current, bool flip)
    {
        if (rgba != current)
        {
            Rlgl.Color4ub((byte)rgba, (byte)(rgba >> 8), (byte)(rgba >> 16), (byte)(rgba >> 24));
            current = rgba;
        }
        Rlgl.TexCoord2f(v.Uv.X, flip ? 1f - v.Uv.Y : v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    // Premultiplied bytes, as the engine's device packs them (red in the low byte).
    private static uint[] Premultiplied(DrawVertex[] vertices)
    {
        // Alpha is clamped before it scales the colour. Example: (1, 0.5, 0, 0.5) becomes bytes
        // 128, 64, 0, 128, packed as 0x80004080, which Vertex unpacks in the same order.
        var packed = new uint[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var c = vertices[i].Color;
            float a = Math.Clamp(c.A, 0f, 1f);
            packed[i] = Byte(c.R * a) | (uint)Byte(c.G * a) << 8 | (uint)Byte(c.B * a) << 16 | (uint)Byte(a) << 24;
        }
        return packed;
    }

    /// <summary>
    /// Colours and textures arrive premultiplied, so the source factor is one and not source alpha.
    /// The factors must be set before BeginBlendMode, which puts them into effect.
    /// </summary>
    private static void Blend(BlendMode mode)
    {
        const int one = 1, srcAlpha = 0x0302, oneMinusSrcAlpha = 0x0303, dstColor = 0x0306, add = 0x8006;
        switch (mode)
        {
            // Adds colour and leaves the target's alpha alone (source 0, target one).
            case BlendMode.Additive: Rlgl.SetBlendFactorsSeparate(one, one, 0, one, add, add); break;
            // Multiplies by the target and adds back the part alpha leaves uncovered: a fully
            // transparent source is all zero and leaves the target as it was.
            case BlendMode.Multiply: Rlgl.SetBlendFactorsSeparate(dstColor, oneMinusSrcAlpha, 0, one, add, add); break;
            default: Rlgl.SetBlendFactorsSeparate(one, oneMinusSrcAlpha, one, oneMinusSrcAlpha, add, add); break;
        }
        _ = srcAlpha;
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
    }

    private static void Blend(bool replace)
    {
        // Factors one and zero write the source as it is; the other branch sums source and target.
        if (replace) Rlgl.SetBlendFactorsSeparate(1, 0, 1, 0, 0x8006, 0x8006);
        else Rlgl.SetBlendFactorsSeparate(1, 1, 1, 1, 0x8006, 0x8006);
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
    }

    /// <summary>
    /// Makes a target that samples bilinearly. LoadRenderTexture gives 8-bit colour, so a
    /// half-float target is assembled by hand with a colour attachment only; if the driver reports
    /// it incomplete, the 8-bit kind is used instead.
    /// </summary>
    private static RenderTexture2D Target(int width, int height, bool half)
    {
        if (half)
        {
            uint fbo = Rlgl.LoadFramebuffer();
            Rlgl.EnableFramebuffer(fbo);
            uint tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR16G16B16A16, 1);
            Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            bool ok = Rlgl.FramebufferComplete(fbo);
            Rlgl.DisableFramebuffer();
            if (ok)
            {
                var rt = new RenderTexture2D { Id = fbo, Texture = new Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR16G16B16A16 } };
                Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
                return rt;
            }
        }
        var plain = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(plain.Texture, TextureFilter.Bilinear);
        return plain;
    }

    /// <summary>
    /// Each of these setters skips a uniform the shader does not have, so one set of calls serves
    /// shader variants that use different ones.
    /// </summary>
    private static void SetFloat(Shader s, string name, float v) { int l = Raylib.GetShaderLocation(s, name); if (l >= 0) Raylib.SetShaderValue(s, l, &v, ShaderUniformDataType.Float); }
    private static void SetVec2(Shader s, string name, Vector2 v) { int l = Raylib.GetShaderLocation(s, name); if (l >= 0) Raylib.SetShaderValue(s, l, &v, ShaderUniformDataType.Vec2); }
    private static void SetVec4(Shader s, string name, Vector4 v) { int l = Raylib.GetShaderLocation(s, name); if (l >= 0) Raylib.SetShaderValue(s, l, &v, ShaderUniformDataType.Vec4); }
    /// <summary>
    /// Clamps and rounds to nearest: 0.5 gives 128, anything from 1 up gives 255, and zero or less
    /// gives 0.
    /// </summary>
    private static byte Byte(float f) => (byte)(f <= 0f ? 0 : f >= 1f ? 255 : (int)(f * 255f + 0.5f));
    private static Color Bytes(Lorestone.Engine.Core.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
}
