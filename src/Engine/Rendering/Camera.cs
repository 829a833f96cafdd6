using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>
/// Draws the renderers on the layers of its culling mask, looking along +z from its object's
/// position, onto the screen or into a render texture. Cameras draw in ascending <see cref="Depth"/>
/// (those with a target texture before those drawing to the screen).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag of the camera that <see cref="Main"/> returns.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 35f;

    /// <summary>Draw without perspective: no parallax, size from <see cref="OrthographicSize"/>.</summary>
    public bool Orthographic;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize = 5f;

    /// <summary>Nearest distance drawn.</summary>
    public float NearClip = 0.3f;

    /// <summary>Farthest distance drawn.</summary>
    public float FarClip = 1000f;

    /// <summary>Drawing order among cameras; lower draws first.</summary>
    public float Depth;

    public CameraClearMode ClearMode = CameraClearMode.Color;

    /// <summary>The colour the target is cleared to.</summary>
    public Color BackgroundColor = Color.Black;

    /// <summary>The layers drawn (bit per layer, see <see cref="Layers"/>).</summary>
    public int CullingMask = Layers.Everything;

    /// <summary>The colour far things fade toward (the sky at the horizon); alpha is how far they fade at most. Clear turns it off.</summary>
    public Color AtmosphereColor = Color.Clear;

    /// <summary>Distance from the camera where the fade begins.</summary>
    public float AtmosphereStart = 10f;

    /// <summary>Distance where the fade is complete.</summary>
    public float AtmosphereEnd = 150f;

    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture;

    /// <summary>The main camera of the current runtime: the first enabled camera tagged "MainCamera", else the first drawing to the screen.</summary>
    public static Camera? Main => EngineContext.Current?.GetSystem<RenderSystem>()?.MainCamera;

    /// <summary>Width over height of what the camera draws into.</summary>
    public float Aspect
    {
        get
        {
            GetTargetSize(out float w, out float h);
            return h > 0 ? w / h : 1f;
        }
    }

    /// <summary>The projection of this camera for its target, as it stands now.</summary>
    public CameraView GetView()
    {
        GetTargetSize(out float w, out float h);
        return CameraView.Create(Transform.Position, Transform.Rotation, Orthographic, FieldOfView, OrthographicSize, NearClip, FarClip, w, h);
    }

    /// <summary>A world point to pixels of the camera's target (x right, y down), with the distance in z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = GetView();
        float ppu = view.Orthographic ? view.Focal : view.Focal / MathF.Max(view.DepthOf(world.Z), 1e-4f);
        var s = view.ToScreen(world.X, world.Y, ppu);
        return new Vector3(s.X, s.Y, view.DepthOf(world.Z));
    }

    /// <summary>The world point under a target pixel on the plane at a world z.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, float worldZ = 0f) => GetView().Unproject(screen, worldZ);

    /// <summary>Pixels per world unit at a world z (what a sprite there needs).</summary>
    public float PixelsPerUnitAt(float worldZ) => GetView().PixelsPerUnitAt(worldZ);

    /// <summary>
    /// True when this camera would draw a renderer now: switched on, on a layer the camera draws, with
    /// something to draw and its world box (grown by a margin in world units) in the view.
    /// </summary>
    public bool Sees(Renderer renderer, float worldMargin = 0f)
    {
        if (renderer is null || !renderer.IsActiveAndEnabled || !DrawsLayer(renderer.SceneObject.Layer)) return false;
        if (!renderer.TryGetWorldBounds(out var min, out var max)) return false;
        var pad = new Vector3(worldMargin, worldMargin, 0f);
        var view = GetView();
        return RenderSystem.OnScreen(in view, min - pad, max + pad);
    }

    /// <summary>True when the camera draws objects of a layer.</summary>
    public bool DrawsLayer(int layer) => (uint)layer < 32 && (CullingMask & (1 << layer)) != 0;

    private void GetTargetSize(out float w, out float h)
    {
        if (TargetTexture is { } t)
        {
            w = t.IsCreated ? t.Width : t.RequestedWidth;
            h = t.IsCreated ? t.Height : t.RequestedHeight;
            return;
        }
        var rs = EngineContext.Current?.GetSystem<RenderSystem>();
        if (rs?.Device is { } d && d.ScreenWidth > 0)
        {
            w = d.ScreenWidth;
            h = d.ScreenHeight;
            return;
        }
        var app = EngineContext.Current?.App;
        w = app?.ScreenWidth ?? 1280;
        h = app?.ScreenHeight ?? 720;
    }

    protected override void OnEnable() => EngineContext.Current?.GetSystem<RenderSystem>()?.Register(this);
    protected override void OnDisable() => EngineContext.Current?.GetSystem<RenderSystem>()?.Unregister(this);
}
