using Lorestone.Engine.Core;
using Lorestone.Engine.UI;
using Lorestone.Game.Character;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Input;

/// <summary>
/// Forwards presses and drags on a large invisible area to an on-screen stick, moving the stick's
/// holder under the finger and showing it while pressed; it can follow the character's input blocks.
/// </summary>
public sealed class EventForwarderStick : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The object whose pointer and drag receivers hear the forwarded events.</summary>
    public SceneObject? Target;
    /// <summary>Moved to where the finger lands.</summary>
    public RectTransform? Holder;
    /// <summary>Shown while pressed.</summary>
    public UIGroup? CG;
    /// <summary>Follow the character's input blocks.</summary>
    public bool ShouldBeBlockedWithMovement;
    [NotSaved] private bool _block;
    [NotSaved] private PointerTracker _pointer;
    [NotSaved] private Canvas? _canvas;
    [NotSaved] private CharacterStates? _states;
    [NotSaved] private Action? _onBlock, _onUnblock;
    [NotSaved] private readonly List<IPointerDownHandler> _down = new();
    [NotSaved] private readonly List<IPointerUpHandler> _up = new();
    [NotSaved] private readonly List<IDragHandler> _drag = new();

    /// <summary>The stick is held back with the character.</summary>
    public bool IsBlocked => _block;

    protected override void OnStart()
    {
        _canvas = GetComponentInParent<Canvas>();
        if (Target is not null)
        {
            Target.GetComponents(_down);
            Target.GetComponents(_up);
            Target.GetComponents(_drag);
        }
        else Log.Warning("EventForwarderStick has no target", this);
        if (ShouldBeBlockedWithMovement && GameService.Instance?.CharacterStates is { } states)
        {
            _states = states;
            _onBlock = Block;
            _onUnblock = Unblock;
            states.InputBlockedEvent.AddListener(_onBlock);
            states.InputUnblockedEvent.AddListener(_onUnblock);
        }
    }

    protected override void OnDestroy()
    {
        if (_states != null)
        {
            if (_onBlock is not null) _states.InputBlockedEvent.RemoveListener(_onBlock);
            if (_onUnblock is not null) _states.InputUnblockedEvent.RemoveListener(_onUnblock);
        }
    }

    protected override void OnUpdate()
    {
        if (!_pointer.Down || _block) return;
        var delta = _pointer.Step(_canvas);
        if (delta == System.Numerics.Vector2.Zero) return;
        foreach (var h in _drag) h.OnDrag(_pointer.Last, delta);
    }

    /// <summary>Holds the stick back and hides it.</summary>
    public void Block()
    {
        _block = true;
        if (CG != null) CG.Alpha = 0f;
    }

    /// <summary>Lets the stick work again.</summary>
    public void Unblock() => _block = false;

    public void OnPointerDown(UIEventData data)
    {
        if (_block) return;
        if (Holder != null) Holder.AnchoredPosition = data.Position;
        _pointer.Begin(data.Position);
        foreach (var h in _down) if (!ReferenceEquals(h, this)) h.OnPointerDown(data);
        if (CG != null) CG.Alpha = 1f;
    }

    public void OnPointerUp(UIEventData data)
    {
        bool wasDown = _pointer.Down;
        _pointer.Down = false;
        if (_block) return;
        foreach (var h in _up) if (!ReferenceEquals(h, this)) h.OnPointerUp(data);
        if (wasDown) foreach (var h in _drag) h.OnEndDrag();
        if (CG != null) CG.Alpha = 0f;
    }
}
