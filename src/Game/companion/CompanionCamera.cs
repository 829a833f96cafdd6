using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Companion;

/// <summary>
/// The distortion camera: sees what the main camera sees (without the distortion sprites) into a
/// render texture of a fixed width, which the companion's trail and scene users sample. It renders
/// only while something needs it, and, when the sprites that show its picture say who they are, only
/// while one of them is on screen. It releases its texture when it is destroyed.
/// </summary>
public sealed class CompanionCamera : Behaviour
{
    /// <summary>The texture's width in x (its height follows the main camera's aspect).</summary>
    public Vector2 ReferenceResolution = new(640f, 360f);
    [NotSaved] private Vector2 _currentRTResolution;
    [NotSaved] private Camera? _cam;
    [NotSaved] private int _cachedMask;
    [NotSaved] private Vector2 _cachedRes;
    // Held apart from the camera: on destruction the camera component may already be gone.
    [NotSaved] private RenderTexture? _rt;
    [NotSaved] private bool _on;
    [NotSaved] private readonly List<Renderer> _viewers = new(4);

    // A sprite this far (world units) outside the view still counts as seen: the main camera may move
    // after this check and before drawing.
    private const float ViewMargin = 2f;

    public Vector2 CurrentResolution => _currentRTResolution;

    /// <summary>True while something has asked for the picture.</summary>
    public bool IsOn => _cam != null && _on;

    /// <summary>True while the camera draws its picture: on, and a sprite showing it is on screen (or none said which).</summary>
    public bool IsDrawing => _cam != null && _cam.Enabled;

    protected override void OnCreate()
    {
        _cam = GetComponent<Camera>();
        _cachedRes = ReferenceResolution;
        if (_cam != null) _cachedMask = _cam.CullingMask;
    }

    // The picture must be the main camera's view to line up with the screen it distorts.
    protected override void OnLateUpdate()
    {
        if (_cam == null || !_on) return;
        var main = GameService.Instance?.MainCamera;
        if (main == null || main == _cam) return;
        // The whole scene drawn again is a large share of a frame: skip it while nobody shows it.
        _cam.Enabled = _viewers.Count == 0 || AnyViewerSeen(main);
        Transform.Position = main.Transform.Position;
        Transform.Rotation = main.Transform.Rotation;
        _cam.FieldOfView = main.FieldOfView;
        _cam.Orthographic = main.Orthographic;
        _cam.OrthographicSize = main.OrthographicSize;
        _cam.NearClip = main.NearClip;
        _cam.FarClip = main.FarClip;
    }

    private bool AnyViewerSeen(Camera main)
    {
        for (int i = 0; i < _viewers.Count; i++)
        {
            var r = _viewers[i];
            if (r != null && main.Sees(r, ViewMargin)) return true;
        }
        return false;
    }

    /// <summary>A sprite that shows the picture: while there are any, the camera draws only when one is on screen.</summary>
    public void AddViewer(Renderer viewer)
    {
        if (viewer != null && !_viewers.Contains(viewer)) _viewers.Add(viewer);
    }

    /// <summary>The sprite no longer shows the picture.</summary>
    public void RemoveViewer(Renderer viewer) => _viewers.Remove(viewer);

    public void CreateAndSetRenderTexture()
    {
        if (_cam == null) return;
        if (_cam.TargetTexture != null || _rt is not null)
        {
            (_rt ?? _cam.TargetTexture)!.Release();
            if (_cam.TargetTexture is { } other && !ReferenceEquals(other, _rt)) other.Release();
            _cam.TargetTexture = null;
            _rt = null;
            Log.Info("Releasing already existing RT.", this);
        }
        var main = GameService.Instance?.MainCamera;
        float aspect = main != null && main.Aspect > 0f ? main.Aspect : 16f / 9f;
        int w = Math.Max(1, (int)ReferenceResolution.X);
        int h = Math.Max(1, (int)(w / aspect));
        _currentRTResolution = new Vector2(w, h);
        // Eight bits, as the scene picture it is drawn back into.
        var rt = new RenderTexture(w, h, 0, RenderTextureFormat.Rgba8) { Name = "DistortionRenderTexture_Companion" };
        _cam.TargetTexture = rt;
        _rt = rt;
        ReferenceResolution = _cachedRes;
        Log.Info("Created new RT", this);
    }

    public void DestroyAndRelease()
    {
        if (_rt is null) return;
        _rt.Release();
        if (!ReferenceEquals(_cam, null)) _cam.TargetTexture = null;
        _rt = null;
        Log.Info("Released RT", this);
    }

    protected override void OnDestroy() => DestroyAndRelease();

    public void ToggleCamera(bool on)
    {
        if (_cam == null) return;
        _on = on;
        if (on)
        {
            if (_cam.TargetTexture == null) CreateAndSetRenderTexture();
            _cam.Enabled = true;
            OnLateUpdate();
        }
        else _cam.Enabled = false;
    }

    public RenderTexture? GetActiveTex() => _cam?.TargetTexture;

    /// <summary>Include: only the character and the companion are drawn here, and the main camera leaves the character out.</summary>
    public void OnlyRenderPlayerAndCompanion(bool include)
    {
        if (_cam == null) return;
        var main = GameService.Instance?.MainCamera;
        int player = Layers.GetMask("Player");
        if (include)
        {
            _cam.CullingMask = Layers.GetMask("Player", "Companion");
            if (main != null && main != _cam) main.CullingMask &= ~player;
        }
        else
        {
            _cam.CullingMask = _cachedMask;
            if (main != null && main != _cam) main.CullingMask |= player;
        }
    }

    /// <summary>The next texture only is made at this resolution.</summary>
    public void SetCustomResolution(Vector2 resolution) => ReferenceResolution = resolution;
}
