using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Raylib_cs;
using Color = Lorestone.Engine.Core.Color;

namespace Lorestone.Engine.Desktop.Rendering;

/// <summary>
/// Bloom (a bright pass at half size, then a middle and a wide level made smaller from it, each kept as
/// a corner grid), then one composite pass that adds the three levels, the smaller two tent-filtered by
/// one tap into their grids, with colour grading and vignette onto the screen.
/// </summary>
internal sealed class PostProcessor : IDisposable
{
    private const int Levels = BloomPlan.MaxLevels;
    private readonly RaylibGraphicsDevice _device;
    private readonly DeviceRenderTarget?[] _chain = new DeviceRenderTarget?[Levels];
    private int _chainWidth, _chainHeight;

    public PostProcessor(RaylibGraphicsDevice device) => _device = device;

    public unsafe void Apply(DeviceRenderTarget scene, in PostProcessSettings s, int screenWidth, int screenHeight)
    {
        var bright = _device.ResolveShader("post_bright");
        var down = _device.ResolveShader("post_down");
        bool bloom = s.Bloom && bright is not null && down is not null;
        var plan = bloom ? BloomPlan.For(s.BloomSpread) : default;
        int variant = CompositeVariants.For(s, bloom);
        bool vignetted = (variant & CompositeVariants.Vignette) != 0;
        var composite = _device.ResolveShaderVariant(CompositeVariants.Keys[variant], "post_composite", CompositeVariants.Defines[variant]);
        if (bloom)
        {
            EnsureChain(scene.Width, scene.Height);
            // Three passes whatever the spread: every pass costs a round trip through the
            // rasteriser, small or not. The glow is the bright picture at half size plus a middle
            // and a wide level, each read straight into the composite and weighted for the levels
            // in between that are no longer drawn.
            var threshold = new Vector4(s.BloomThreshold, MathF.Max(0.05f, s.BloomThreshold * 0.5f), 0, 0);
            Pass(bright!, scene.Target.Texture, _chain[0]!, threshold, Vector2.Zero, Identity);
            var first = Level(0);
            Pass(down!, _chain[0]!.Target.Texture, _chain[plan.Middle]!, LevelParams(plan.MiddleStep, plan.Middle), first, Identity);
            if (plan.WideWeight > 0f)
                Pass(down!, _chain[plan.Middle]!.Target.Texture, _chain[plan.Wide]!, LevelParams(plan.WideStep, plan.Wide), Level(plan.Middle), GridMap(plan.Middle));
        }

        // Composite onto the screen.
        if (composite is null)
        {
            DrawFull(scene.Target.Texture, screenWidth, screenHeight, flip: true);
            return;
        }
        Raylib.BeginShaderMode(composite.Shader);
        SetVec4(composite, "_BloomTint", bloom ? Premul(s.BloomTint) * s.BloomIntensity : Vector4.Zero);
        SetVec4(composite, "_Vignette", new Vector4(s.VignetteIntensity, s.VignetteSmoothness, (float)screenWidth / Math.Max(1, screenHeight), 0));
        SetVec4(composite, "_VignetteColor", new Vector4(s.VignetteColor.R, s.VignetteColor.G, s.VignetteColor.B, 1));
        var grade = s.ColorGrading ? new Vector4(MathF.Pow(2f, s.Exposure), s.Contrast, s.Saturation, 1) : new Vector4(1, 1, 1, 0);
        SetVec4(composite, "_Grade", grade);
        SetVec4(composite, "_Tint", s.ColorGrading ? new Vector4(s.Tint.R, s.Tint.G, s.Tint.B, 1) : Vector4.One);
        SetVec4(composite, "_Lift", s.ColorGrading ? new Vector4(s.Lift.R, s.Lift.G, s.Lift.B, 0) * s.Lift.A : Vector4.Zero);
        uint none = Rlgl.GetTextureIdDefault();
        var middle = bloom ? _chain[plan.Middle]! : null;
        var wide = bloom && plan.WideWeight > 0f ? _chain[plan.Wide]! : null;
        SetVec4(composite, "_BloomWeights", new Vector4(plan.MiddleWeight, wide is null ? 0f : plan.WideWeight, 0, 0));
        SetVec4(composite, "_BloomMidMap", middle is null ? Identity : GridMap(plan.Middle));
        SetVec4(composite, "_BloomWideMap", wide is null ? Identity : GridMap(plan.Wide));
        Rlgl.EnableShader(composite.Shader.Id);
        SetSampler(composite, "_BloomTex", bloom ? _chain[0]!.TextureId : none);
        SetSampler(composite, "_BloomMid", middle?.TextureId ?? none);
        SetSampler(composite, "_BloomWide", wide?.TextureId ?? none);
        RaylibBlend.Apply(RaylibBlend.Replace);
        if (vignetted) DrawVignetteGrid(scene.Target.Texture, screenWidth, screenHeight, s.VignetteIntensity, s.VignetteSmoothness);
        else DrawFull(scene.Target.Texture, screenWidth, screenHeight, flip: true);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    // The full-screen quad as a grid whose corners carry the vignette weight in their alpha.
    private static void DrawVignetteGrid(Texture2D source, int width, int height, float intensity, float smoothness)
    {
        float aspect = (float)width / Math.Max(1, height);
        Rlgl.SetTexture(source.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int j = 0; j < VignetteGrid.Rows; j++)
            for (int i = 0; i < VignetteGrid.Columns; i++)
            {
                Corner(i, j, width, height, aspect, intensity, smoothness);
                Corner(i, j + 1, width, height, aspect, intensity, smoothness);
                Corner(i + 1, j + 1, width, height, aspect, intensity, smoothness);
                Corner(i + 1, j, width, height, aspect, intensity, smoothness);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(int column, int row, int width, int height, float aspect, float intensity, float smoothness)
    {
        float u = (float)column / VignetteGrid.Columns, v = (float)row / VignetteGrid.Rows;
        Rlgl.Color4ub(255, 255, 255, VignetteGrid.Alpha(column, row, aspect, intensity, smoothness));
        // The scene texture is upside down: the top of the screen reads its last row.
        Rlgl.TexCoord2f(u, 1f - v);
        Rlgl.Vertex2f(u * width, v * height);
    }

    public void Dispose()
    {
        for (int i = 0; i < Levels; i++)
        {
            _chain[i]?.Unload();
            _chain[i] = null;
        }
    }

    private void EnsureChain(int width, int height)
    {
        if (_chain[0] is not null && _chainWidth == width && _chainHeight == height) return;
        Dispose();
        _chainWidth = width;
        _chainHeight = height;
        for (int i = 0; i < Levels; i++)
        {
            // Every level but the first is read through its corner grid, one texel larger each way.
            int grid = i == 0 ? 0 : 1;
            _chain[i] = DeviceRenderTarget.Create(BloomPlan.LevelSize(width, i) + grid, BloomPlan.LevelSize(height, i) + grid, halfFloat: true);
        }
    }

    private static readonly Vector4 Identity = new(1, 1, 0, 0);

    private Vector2 Level(int level) => new(BloomPlan.LevelSize(_chainWidth, level), BloomPlan.LevelSize(_chainHeight, level));

    private Vector4 LevelParams(float step, int level)
    {
        var size = Level(level);
        return new Vector4(step, 0, size.X, size.Y);
    }

    private Vector4 GridMap(int level)
    {
        var size = Level(level);
        return BloomPlan.GridMap((int)size.X, (int)size.Y);
    }

    // One full-target draw of a chain shader; sourceLevel is the size of the level the source holds
    // (zero: the source texture's own), sourceMap takes that level's uv to the source texture's.
    private static unsafe void Pass(ShaderProgram program, Texture2D source, DeviceRenderTarget target, Vector4 parameters, Vector2 sourceLevel, Vector4 sourceMap)
    {
        Raylib.BeginTextureMode(target.Target);
        Raylib.BeginShaderMode(program.Shader);
        if (sourceLevel == Vector2.Zero) sourceLevel = new Vector2(source.Width, source.Height);
        var texel = new Vector2(1f / sourceLevel.X, 1f / sourceLevel.Y);
        int loc = program.Location("_Texel");
        if (loc >= 0) Raylib.SetShaderValue(program.Shader, loc, &texel, ShaderUniformDataType.Vec2);
        SetVec4(program, "_Params", parameters);
        SetVec4(program, "_SourceMap", sourceMap);
        RaylibBlend.Apply(RaylibBlend.Replace);
        DrawFull(source, target.Width, target.Height, flip: true);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private static void DrawFull(Texture2D source, int width, int height, bool flip)
    {
        float v0 = flip ? 1f : 0f, v1 = flip ? 0f : 1f;
        Rlgl.SetTexture(source.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, v0); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, v1); Rlgl.Vertex2f(0, height);
        Rlgl.TexCoord2f(1, v1); Rlgl.Vertex2f(width, height);
        Rlgl.TexCoord2f(1, v0); Rlgl.Vertex2f(width, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void SetSampler(ShaderProgram p, string name, uint texture)
    {
        int loc = p.Location(name);
        if (loc >= 0) Rlgl.SetUniformSampler(loc, texture);
    }

    private static unsafe void SetVec4(ShaderProgram p, string name, Vector4 v)
    {
        int loc = p.Location(name);
        if (loc >= 0) Raylib.SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Vec4);
    }

    private static Vector4 Premul(Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A, 1f);
}
