using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Game.Startup;

namespace Lorestone.Game.World;

/// <summary>
/// A hold-to-complete interaction: progress grows while the character holds the action (or while an
/// override holds it), completing after <see cref="HoldTimeToCompleteInSeconds"/>; letting go early resets it.
/// </summary>
public sealed class HoldableTrigger : InteractableObject
{
    public EditorEvent StartEvent = new();
    /// <summary>Raised every frame of holding with the progress (0..1).</summary>
    public FloatEvent OnHoldEvent = new();
    public EditorEvent TriggerEvent = new();
    /// <summary>Raised with 0 when a hold is let go before it completed.</summary>
    public FloatEvent OnCanceledEvent = new();
    public float HoldTimeToCompleteInSeconds = 1f;
    public bool BlockPauseOnOverrideHoldInput;

    [EditorField] private bool _overrideHoldInput;
    [NotSaved] private float _normalizedState;
    [NotSaved] private bool _completed;
    [NotSaved] private bool _interacting;
    [NotSaved] private Collider? _collider;

    /// <summary>Progress of the hold, 0 to 1.</summary>
    public float NormalizedState => _normalizedState;

    /// <summary>True once a hold has completed.</summary>
    public bool Completed => _completed;

    protected override void OnCreate()
    {
        _collider = GetComponent<Collider>();
        StartEvent.Invoke();
    }

    protected override void OnUpdate()
    {
        if (!_interacting && !_overrideHoldInput) return;
        // A hold time of 0 completes on the first frame instead of dividing by zero.
        _normalizedState = HoldTimeToCompleteInSeconds > 0f ? _normalizedState + GameTime.DeltaTime / HoldTimeToCompleteInSeconds : 1f;
        if (_normalizedState >= 1f)
        {
            TriggerEvent.Invoke();
            _completed = true;
            _interacting = false;
            _overrideHoldInput = false;
        }
        else
        {
            OnHoldEvent.Invoke(_normalizedState);
        }
    }

    public override void OnInteract()
    {
        _interacting = true;
        GameService.Instance?.PauseMenuController?.BlockPauseMenu(true);
    }

    public override void OnInteractionCanceled()
    {
        if (_completed || _overrideHoldInput) return;
        _normalizedState = 0f;
        _interacting = false;
        GameService.Instance?.PauseMenuController?.BlockPauseMenu(false);
        OnCanceledEvent.Invoke(0f);
    }

    /// <summary>Lets progress run without input (and ignore cancelling) while set.</summary>
    public void SetOverrideHold(bool hold)
    {
        _overrideHoldInput = hold;
        if (BlockPauseOnOverrideHoldInput) GameService.Instance?.PauseMenuController?.BlockPauseMenu(true);
    }

    /// <summary>Completes the hold on the next frame, with or without input.</summary>
    public void ForceFinish()
    {
        SetOverrideHold(true);
        _normalizedState = 1f;
    }

    /// <summary>Switches the trigger's collider, so the character can or cannot reach it.</summary>
    public void ToggleInteractable(bool interactable)
    {
        if (_collider is not null) _collider.Enabled = interactable;
    }
}
