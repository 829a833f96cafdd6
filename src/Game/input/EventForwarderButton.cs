using Lorestone.Engine.Core;
using Lorestone.Engine.UI;

namespace Lorestone.Game.Input;

/// <summary>
/// Forwards presses on a large invisible area to an on-screen button; a press that drags further
/// than a small slop is a swipe, not a press, and is not forwarded.
/// </summary>
public sealed class EventForwarderButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The object whose pointer-down and pointer-up receivers hear the forwarded events.</summary>
    public SceneObject? Target;
    [NotSaved] private bool _block;
    [NotSaved] private PointerTracker _pointer;
    [NotSaved] private Canvas? _canvas;
    [NotSaved] private readonly List<IPointerDownHandler> _down = new();
    [NotSaved] private readonly List<IPointerUpHandler> _up = new();

    /// <summary>Squared canvas units a drag may move in a frame before the press counts as a swipe.</summary>
    public const float DragSlopSquared = 50f;

    /// <summary>The current press is a drag and will not be forwarded.</summary>
    public bool IsBlocked => _block;

    protected override void OnStart()
    {
        _canvas = GetComponentInParent<Canvas>();
        if (Target is null) { Log.Warning("EventForwarderButton has no target", this); return; }
        Target.GetComponents(_down);
        Target.GetComponents(_up);
    }

    protected override void OnUpdate()
    {
        var delta = _pointer.Step(_canvas);
        if (delta.LengthSquared() > DragSlopSquared) _block = true;
    }

    public void OnPointerDown(UIEventData data)
    {
        Log.Info("I'm Down", this);
        _pointer.Begin(data.Position);
        if (!_block) foreach (var h in _down) if (!ReferenceEquals(h, this)) h.OnPointerDown(data);
        _block = false;
    }

    public void OnPointerUp(UIEventData data)
    {
        _pointer.Down = false;
        if (!_block) foreach (var h in _up) if (!ReferenceEquals(h, this)) h.OnPointerUp(data);
        _block = false;
    }
}
