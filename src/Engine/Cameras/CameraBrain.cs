using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Cameras;

/// <summary>
/// Sits on the real camera and shows the live virtual camera of highest priority, blending when it
/// changes: a custom blend between the two cameras' names when one is set, else the default blend.
/// It writes the camera's position and field of view in the late update.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    /// <summary>The blend used when no custom blend matches.</summary>
    public CameraBlend DefaultBlend = new(BlendStyle.EaseInOut, 1.5f);

    /// <summary>Blends between named cameras; the first match wins ("*" matches any camera).</summary>
    public List<CustomBlend> CustomBlends = new();

    /// <summary>Run blends and damping in real time, untouched by the time scale.</summary>
    public bool IgnoreTimeScale;

    private Camera? _camera;
    private VirtualCamera? _active;
    private CameraState _output;
    private bool _hasOutput;
    private readonly ActiveBlend _blend = new();

    /// <summary>The virtual camera the picture belongs to (or is blending to).</summary>
    public VirtualCamera? ActiveVirtualCamera => _active;

    /// <summary>The blend in progress, if any.</summary>
    public ActiveBlend? ActiveBlend { get; private set; }

    /// <summary>True while a blend runs.</summary>
    public bool IsBlending => ActiveBlend is not null;

    /// <summary>The shot written to the camera last frame.</summary>
    public CameraState Output => _output;

    /// <summary>The real camera this brain drives.</summary>
    public Camera? OutputCamera => _camera;

    /// <summary>The blend between two cameras by their object names: the first matching custom blend, else the default.</summary>
    public CameraBlend FindBlend(string from, string to)
    {
        // Exact names beat wildcards, so a specific entry wins over a general one listed earlier.
        CameraBlend? anyFrom = null, anyTo = null, any = null;
        foreach (var b in CustomBlends)
        {
            bool f = b.From == from, t = b.To == to;
            bool fw = b.From == CustomBlend.AnyCamera, tw = b.To == CustomBlend.AnyCamera;
            if (f && t) return b.Blend;
            if (fw && t) anyFrom ??= b.Blend;
            else if (f && tw) anyTo ??= b.Blend;
            else if (fw && tw) any ??= b.Blend;
        }
        return anyFrom ?? anyTo ?? any ?? DefaultBlend;
    }

    protected override void OnCreate() => _camera = GetComponent<Camera>();

    protected override void OnEnable() => EngineContext.Current?.GetSystem<CameraSystem>()?.Register(this);

    protected override void OnDisable() => EngineContext.Current?.GetSystem<CameraSystem>()?.Unregister(this);

    /// <summary>Chooses the shot and writes it to the camera; the camera system calls this after the virtual cameras moved.</summary>
    internal void Resolve(VirtualCamera? best, float deltaTime)
    {
        if (best != _active)
        {
            if (best is null)
            {
                ActiveBlend = null;
            }
            else if (_active is null || !_hasOutput)
            {
                ActiveBlend = null; // the first shot is a cut
            }
            else
            {
                var blend = FindBlend(_active.SceneObject.Name, best.SceneObject.Name);
                if (blend.IsCut) ActiveBlend = null;
                else
                {
                    // Leaving a blend midway: blend on from the picture as it is now.
                    var from = ActiveBlend is null && _active.IsLive ? _active : null;
                    _blend.Begin(from, _output, best, blend);
                    ActiveBlend = _blend;
                }
            }
            _active = best;
        }

        if (_active is null) return;
        if (ActiveBlend is { } b)
        {
            b.Elapsed += deltaTime;
            _output = b.Evaluate();
            if (b.IsComplete) ActiveBlend = null;
        }
        else
        {
            _output = _active.State;
        }
        _hasOutput = true;

        Transform.Position = _output.Position;
        Transform.Rotation = _active.Roll;
        if (_camera is not null) _camera.FieldOfView = _output.FieldOfView;
    }
}
