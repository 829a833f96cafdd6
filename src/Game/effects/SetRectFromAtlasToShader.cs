using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Game.Effects;

/// <summary>
/// Gives its sprite renderer a material of its own and tells the shader where the sprite sits in its
/// texture ("_Rect": left, bottom, right, top as fractions), so an effect spans the sprite even when
/// the texture is an atlas shared with others.
/// </summary>
public sealed class SetRectFromAtlasToShader : Behaviour
{
    public const string RectProperty = "_Rect";

    [NotSaved] private Material? _sharedMat;
    [NotSaved] private SpriteRenderer? _renderer;

    protected override void OnStart()
    {
        _renderer = GetComponent<SpriteRenderer>();
        if (_renderer == null)
        {
            Lorestone.Engine.Core.SceneObject.Destroy(this);
            return;
        }
        _sharedMat = _renderer.SharedMaterial;
        _renderer.Material = _sharedMat is null ? new Material() : new Material(_sharedMat);
        SetShaderData();
    }

    /// <summary>Writes the sprite's rectangle in its texture to the material.</summary>
    public void SetShaderData()
    {
        if (_renderer == null) return;
        var sprite = _renderer.Sprite;
        var rect = sprite?.GetNormalizedRect() ?? new Vector4(0f, 0f, 1f, 1f);
        if (sprite?.Texture is { } tex && (tex.Width <= 0 || tex.Height <= 0 || sprite.TextureRect.Z < 0 || sprite.TextureRect.W < 0 || rect.Z <= rect.X || rect.W <= rect.Y))
            Log.Warning("TextureRect size is zero in Sprite Atlas. Is this right?", this);
        _renderer.Material.SetVector(RectProperty, rect);
    }
}
