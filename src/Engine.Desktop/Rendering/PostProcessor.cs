using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Raylib_cs;
using Color = Lorestone.Engine.Core.Color;

namespace Lorestone.Engine.Desktop.Rendering;

/// <summary>
/// Bloom (a bright pass, a chain of smaller pictures, then tent-filtered upsampling added back up),
/// then one composite pass with the glow, colour grading and vignette onto the screen.
/// </summary>
internal sealed class PostProcessor : IDisposable
{
    private const int Levels = 5;
    private readonly RaylibGraphicsDevice _device;
    private readonly DeviceRenderTarget?[] _chain = new DeviceRenderTarget?[Levels];
    private int _chainWidth, _chainHeight;

    public PostProcessor(RaylibGraphicsDevice device) => _device = device;

    public unsafe void Apply(DeviceRenderTarget scene, in PostProcessSettings s, int screenWidth, int screenHeight)
    {
        var bright = _device.ResolveShader("post_bright");
        var down = _device.ResolveShader("post_down");
        var up = _device.ResolveShader("post_up");
        var composite = _device.ResolveShader("post_composite");

        bool bloom = s.Bloom && bright is not null && down is not null && up is not null;
        int levels = 0;
        if (bloom)
        {
            EnsureChain(scene.Width, scene.Height);
            // Spread picks how many levels the glow climbs through: wider glow from smaller pictures.
            levels = Math.Clamp(2 + (int)MathF.Round(s.BloomSpread * (Levels - 2)), 2, Levels);

            var threshold = new Vector4(s.BloomThreshold, MathF.Max(0.05f, s.BloomThreshold * 0.5f), 0, 0);
            Pass(bright!, scene.Target.Texture, _chain[0]!, RaylibBlend.Replace, threshold);
            for (int i = 1; i < levels; i++) Pass(down!, _chain[i - 1]!.Target.Texture, _chain[i]!, RaylibBlend.Replace, default);
            for (int i = levels - 1; i > 0; i--) Pass(up!, _chain[i]!.Target.Texture, _chain[i - 1]!, RaylibBlend.Add, default);
        }

        // Composite onto the screen.
        if (composite is null)
        {
            DrawFull(scene.Target.Texture, screenWidth, screenHeight, flip: true);
            return;
        }
        Raylib.BeginShaderMode(composite.Shader);
        SetVec4(composite, "_BloomTint", bloom ? Premul(s.BloomTint) * s.BloomIntensity : Vector4.Zero);
        var vignette = new Vector4(s.Vignette ? s.VignetteIntensity : 0f, s.VignetteSmoothness, (float)screenWidth / Math.Max(1, screenHeight), 0);
        SetVec4(composite, "_Vignette", vignette);
        SetVec4(composite, "_VignetteColor", new Vector4(s.VignetteColor.R, s.VignetteColor.G, s.VignetteColor.B, 1));
        var grade = s.ColorGrading ? new Vector4(MathF.Pow(2f, s.Exposure), s.Contrast, s.Saturation, 1) : new Vector4(1, 1, 1, 0);
        SetVec4(composite, "_Grade", grade);
        SetVec4(composite, "_Tint", s.ColorGrading ? new Vector4(s.Tint.R, s.Tint.G, s.Tint.B, 1) : Vector4.One);
        SetVec4(composite, "_Lift", s.ColorGrading ? new Vector4(s.Lift.R, s.Lift.G, s.Lift.B, 0) * s.Lift.A : Vector4.Zero);
        int bloomLoc = composite.Location("_BloomTex");
        if (bloomLoc >= 0)
        {
            Rlgl.EnableShader(composite.Shader.Id);
            Rlgl.SetUniformSampler(bloomLoc, bloom ? _chain[0]!.TextureId : Rlgl.GetTextureIdDefault());
        }
        RaylibBlend.Apply(RaylibBlend.Replace);
        DrawFull(scene.Target.Texture, screenWidth, screenHeight, flip: true);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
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
        int w = width, h = height;
        for (int i = 0; i < Levels; i++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            _chain[i] = DeviceRenderTarget.Create(w, h, halfFloat: true);
        }
    }

    private static unsafe void Pass(ShaderProgram program, Texture2D source, DeviceRenderTarget target, int blend, Vector4 parameters)
    {
        Raylib.BeginTextureMode(target.Target);
        if (blend == RaylibBlend.Replace) Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.BeginShaderMode(program.Shader);
        var texel = new Vector2(1f / source.Width, 1f / source.Height);
        int loc = program.Location("_Texel");
        if (loc >= 0) Raylib.SetShaderValue(program.Shader, loc, &texel, ShaderUniformDataType.Vec2);
        SetVec4(program, "_Params", parameters);
        RaylibBlend.Apply(blend);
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

    private static unsafe void SetVec4(ShaderProgram p, string name, Vector4 v)
    {
        int loc = p.Location(name);
        if (loc >= 0) Raylib.SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Vec4);
    }

    private static Vector4 Premul(Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A, 1f);
}
