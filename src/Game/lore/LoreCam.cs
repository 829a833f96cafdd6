using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;
using Lorestone.Engine.UI;

namespace Lorestone.Game.Lore;

/// <summary>
/// The scene's lore camera: while a lorestone is open it draws the lore layer (the stone and what
/// belongs to it) into a texture shown over the screen, so the stone stays lit while its
/// surroundings darken under the darkening sprites that are its children.
/// </summary>
[ExecutionOrder(200)]
public sealed class LoreCam : Behaviour
{
    /// <summary>Seconds of the picture's fade in and out.</summary>
    [EditorField] private float _fadeduration = 0.5f;
    /// <summary>The full-screen image that shows the texture.</summary>
    [EditorField] private Image? _loreRenderTexture = null;
    /// <summary>Shown while the lore camera draws.</summary>
    [EditorField] private SceneObject? _content = null;

    [NotSaved] private Camera? _cam;
    [NotSaved] private RenderTexture? _rT;
    [NotSaved] private SpriteRenderer[] _blackener = Array.Empty<SpriteRenderer>();

    /// <summary>The texture drawn into now (none while closed).</summary>
    public RenderTexture? RenderTexture => _rT;

    protected override void OnCreate()
    {
        _cam = GetComponent<Camera>();
        if (_cam is null) Log.Error("LoreCam has no camera on its object", this);
        if (_loreRenderTexture != null) _loreRenderTexture.Color = _loreRenderTexture.Color.WithAlpha(0f);
        var list = new List<SpriteRenderer>();
        SceneObject.GetComponentsInChildren(list, includeInactive: true);
        _blackener = list.ToArray();
        ResetLoreCam();
    }

    protected override void OnLateUpdate()
    {
        // The lore picture lies exactly over the main one: follow the shot the brain resolved.
        if (_cam is null || !_cam.Enabled) return;
        var main = Camera.Main;
        if (main is null || main == _cam) return;
        Transform.Position = main.Transform.Position;
        Transform.Rotation = main.Transform.Rotation;
        _cam.FieldOfView = main.FieldOfView;
        _cam.Orthographic = main.Orthographic;
        _cam.OrthographicSize = main.OrthographicSize;
    }

    protected override void OnDestroy() => ReleaseTexture();

    /// <summary>The camera on this object.</summary>
    public Camera? GetCam() => _cam;

    /// <summary>The darkening sprites among its children.</summary>
    public SpriteRenderer[] GetBlackener() => _blackener;

    /// <summary>Draws into a new screen-sized texture and shows it.</summary>
    public void ApplyCamToTexture()
    {
        ReleaseTexture();
        _rT = new RenderTexture(Math.Max(1, App.ScreenWidth), Math.Max(1, App.ScreenHeight), 0, RenderTextureFormat.RgbaHalf) { Name = "LoreCam" };
        if (_cam is not null)
        {
            _cam.TargetTexture = _rT;
            _cam.Enabled = true;
        }
        if (_loreRenderTexture != null) _loreRenderTexture.Sprite = Sprite.FromTexture(_rT);
    }

    /// <summary>Lets the texture go; the camera is off and draws to the screen again.</summary>
    public void ResetLoreCam()
    {
        ReleaseTexture();
        if (_cam is not null)
        {
            _cam.TargetTexture = null;
            _cam.Enabled = false;
        }
        _content?.SetActive(false);
    }

    /// <summary>Starts drawing and fades the picture in.</summary>
    public Tween FadeInLoreCam()
    {
        ApplyCamToTexture();
        _content?.SetActive(true);
        return _loreRenderTexture != null ? _loreRenderTexture.FadeTo(1f, _fadeduration) : Tweens.Sequence().AppendInterval(_fadeduration);
    }

    /// <summary>Fades the picture out, then stops drawing.</summary>
    public Tween FadeOutLoreCam()
    {
        Tween t = _loreRenderTexture != null ? _loreRenderTexture.FadeTo(0f, _fadeduration) : Tweens.Sequence().AppendInterval(_fadeduration);
        return t.OnComplete(ResetLoreCam);
    }

    private void ReleaseTexture()
    {
        if (_loreRenderTexture != null && _rT is not null && _loreRenderTexture.Sprite?.Texture == _rT) _loreRenderTexture.Sprite = null;
        _rT?.Release();
        _rT = null;
    }
}
