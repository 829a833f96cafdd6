/*
 * Turns a tap into use of the object's interactable while the player's collider is inside its
 * trigger. Start-up finds two input actions and subscribes to both, leaving the tap action
 * disabled; trigger entry enables it and blocks the generic interact, and exit reverses both. The
 * point action only records the latest position, which the tap handler then checks.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Physics;
using Lorestone.Game.Character;
using Lorestone.Game.Startup;
using Lorestone.Game.World;

namespace Lorestone.Game.Input;

/// <summary>
/// Lets an interactable be touched itself: while the character stands in its area, a tap on the
/// right half of the screen uses it, and the generic interact button leaves it alone.
/// </summary>
public sealed class TouchInteract : Behaviour, ITriggerReceiver
{
    [NotSaved] private InteractableObject? _obj;
    [NotSaved] private System.Numerics.Vector2 _touchPos;
    [NotSaved] private InputAction? _action;
    [NotSaved] private InputAction? _point;
    /// <summary>
    /// Set by the first accepted entry and cleared by the next player exit, so block and unblock
    /// calls alternate.
    /// </summary>
    [NotSaved] private bool _actionsAreSetup;
    /// <summary>
    /// Kept so OnDestroy removes the same delegate instances; a lambda rewritten there would not
    /// match the subscribed one.
    /// </summary>
    [NotSaved] private Action<InputActionContext>? _onPerformed, _onPoint;

    private static bool OnTouch => GameService.Instance?.InputHandler?.DeviceHandler is { CurrentInput: DeviceHandler.InputType.TOUCH };

    protected override void OnStart()
    {
        if (!OnTouch)
        {
            Enabled = false;
            return;
        }
        _obj = GetComponent<InteractableObject>();
        var actions = GameService.Instance?.InputHandler?.GetPlayerInput()?.Actions;
        _action = actions?.FindAction("TouchInteractSpecial");
        _point = actions?.FindAction("Point");
        if (_action is not null)
        {
            _onPerformed = OnTouchInteract;
            _action.Performed += _onPerformed;
            _action.Disable();
        }
        if (_point is not null)
        {
            _onPoint = c => _touchPos = c.ReadVector2();
            _point.Performed += _onPoint;
        }
    }

    protected override void OnDestroy()
    {
        if (_action is not null && _onPerformed is not null) _action.Performed -= _onPerformed;
        if (_point is not null && _onPoint is not null) _point.Performed -= _onPoint;
    }

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || !OnTouch || _actionsAreSetup) return;
        _action?.Enable();
        _actionsAreSetup = true;
        GameService.Instance?.CharacterAction?.BlockInteract(true);
    }

    void ITriggerReceiver.OnTriggerStay(Collider other) { }

    void ITriggerReceiver.OnTriggerExit(Collider other)
    {
        // OnTouch is not tested here, so a block set on entry is lifted even if the device changed
        // inside the area.
        if (!other.CompareTag("Player") || !_actionsAreSetup) return;
        _action?.Disable();
        _actionsAreSetup = false;
        GameService.Instance?.CharacterAction?.BlockInteract(false);
    }

    private void OnTouchInteract(InputActionContext context)
    {
        if (context.ReadFloat() != 1f) return;
        // The middle itself does not count: at width 1920, X = 960 is ignored and 961 interacts.
        if (_touchPos.X > App.ScreenWidth / 2f) Interact();
    }

    /// <summary>Uses the interactable.</summary>
    public void Interact() => _obj?.OnInteract();
}
