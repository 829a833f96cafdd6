using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;

namespace Lorestone.Game.Lore;

/// <summary>
/// The scene's lore camera: while a lorestone is open it draws the lore layer (the stone and what
/// belongs to it) once more over the main camera's picture, so the stone stays lit while its
/// surroundings darken under the darkening sprites that are its children. It draws straight into
/// the screen picture: a screen-sized texture cost two more screens of pixels each frame (its clear
/// and the pass that showed it), and the stone looks the same either way.
/// </summary>
[ExecutionOrder(200)]
public sealed class LoreCam : Behaviour
{
    /// <summary>Seconds the opening and closing wait for the lore camera.</summary>
    [EditorField] private float _fadeduration = 0.5f;
    /// <summary>Shown while the lore camera draws.</summary>
    [EditorField] private SceneObject? _content = null;

    [NotSaved] private Camera? _cam;
    [NotSaved] private SpriteRenderer[] _blackener = Array.Empty<SpriteRenderer>();

    /// <summary>True while the stone is drawn over the darkening.</summary>
    public bool IsDrawing => _cam is not null && _cam.Enabled;

    protected override void OnCreate()
    {
        _cam = GetComponent<Camera>();
        if (_cam is null) Log.Error("LoreCam has no camera on its object", this);
        // Layered over the main camera's picture, which a clear would wipe.
        else if (_cam.ClearMode != CameraClearMode.Nothing) Log.Warning("LoreCam's camera clears the screen: set its ClearMode to Nothing", this);
        var list = new List<SpriteRenderer>();
        SceneObject.GetComponentsInChildren(list, includeInactive: true);
        _blackener = list.ToArray();
        ResetLoreCam();
    }

    protected override void OnLateUpdate()
    {
        // The stone must lie exactly over the main picture's: follow the shot the brain resolved.
        if (_cam is null || !_cam.Enabled) return;
        var main = Camera.Main;
        if (main is null || main == _cam) return;
        Transform.Position = main.Transform.Position;
        Transform.Rotation = main.Transform.Rotation;
        _cam.FieldOfView = main.FieldOfView;
        _cam.Orthographic = main.Orthographic;
        _cam.OrthographicSize = main.OrthographicSize;
    }

    /// <summary>The camera on this object.</summary>
    public Camera? GetCam() => _cam;

    /// <summary>The darkening sprites among its children.</summary>
    public SpriteRenderer[] GetBlackener() => _blackener;

    /// <summary>Starts drawing the stone over the main picture.</summary>
    public void ApplyCamToTexture()
    {
        if (_cam is not null) _cam.Enabled = true;
    }

    /// <summary>Stops drawing the stone a second time.</summary>
    public void ResetLoreCam()
    {
        if (_cam is not null) _cam.Enabled = false;
        _content?.SetActive(false);
    }

    // The stone is drawn over the darkening only while the darkening is clear (before it fades in
    // and after it has faded out), where a second copy of it shows nothing new: no fade is needed,
    // only the time the opening and closing leave for it.
    /// <summary>Starts drawing; the tween waits as long as the fade did.</summary>
    public Tween FadeInLoreCam()
    {
        ApplyCamToTexture();
        _content?.SetActive(true);
        return Tweens.Sequence().AppendInterval(_fadeduration);
    }

    /// <summary>Waits as long as the fade did, then stops drawing.</summary>
    public Tween FadeOutLoreCam() => Tweens.Sequence().AppendInterval(_fadeduration).OnComplete(ResetLoreCam);
}
