using Lorestone.Engine.Animation;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Game.Core;

namespace Lorestone.Game.World;

/// <summary>
/// A world object that steps through a fixed cycle of states, each of which counts as solved or not.
/// Designer events, puzzles and sequences step it; a composite may watch it, in which case it raises
/// no events of its own.
/// </summary>
/// <remarks>
/// A state list that is empty, or a stored index outside it, is reported once when the object is
/// created; the object then stays as it is (no stepping, no events) instead of guessing a state.
/// </remarks>
public class StateObject : Behaviour
{
    /// <summary>Whether the current state counts as solved.</summary>
    [NotSaved] protected bool _currentState;
    /// <summary>One entry per state, in cycle order: whether that state counts as solved.</summary>
    public List<bool> States = new();
    /// <summary>True while a composite lists this object.</summary>
    [NotSaved] public bool IsUsedByComposite;
    /// <summary>The composite that lists this object, or none.</summary>
    [NotSaved] public CompositeStateObject? CompositeController;
    [EditorField] private bool _hasAnimator = default;
    [EditorField] private Animator? _animator = default;
    [EditorField] private string _startState = "";
    [EditorField] private int _animationLayer = default;
    [EditorField] private Collider? _col = default;
    /// <summary>Whether stepping raises the solved and false events.</summary>
    public bool FireEvents = true;
    [EditorField] private EditorEvent _solvedEvent = new();
    [EditorField] private EditorEvent _falseEvent = new();
    [NotSaved] private SymbolController? _symbol;
    [NotSaved] private int _initialState;
    /// <summary>Index into <see cref="States"/>.</summary>
    [EditorField] protected int _currentStateIndex;

    [NotSaved] private bool _inert;
    [NotSaved] private bool _checked;

    /// <summary>True when the scene gave this object no usable state (reported once); it then ignores every request.</summary>
    public bool IsInert
    {
        get
        {
            if (!_checked) Check();
            return _inert;
        }
    }

    /// <summary>The symbol controller that shows this object, if any.</summary>
    public SymbolController? Symbol => _symbol;

    protected override void OnCreate()
    {
        Check();
        _currentState = GetState();
        if (_hasAnimator && _animator != null)
        {
            if (_animator.HasState(_animationLayer, _startState)) _animator.Play(_startState, _animationLayer, 1f);
            else Log.Error("Could not find specified StartState (" + _startState + ") on Animator (" + _animator.SceneObject.Name + ")", this);
        }
        _symbol = GetComponent<SymbolController>();
        _initialState = _currentStateIndex;
    }

    // The first look at the states decides whether this object can work at all; a composite may ask
    // before this object's own creation has run.
    private void Check()
    {
        _checked = true;
        if (States.Count == 0)
        {
            _inert = true;
            Log.Error(SceneObject.Path + ": the StateObject has no states; it stays inert", this);
        }
        else if (_currentStateIndex < 0 || _currentStateIndex >= States.Count)
        {
            _inert = true;
            Log.Error(SceneObject.Path + ": the StateObject's state index " + _currentStateIndex + " is outside its " + States.Count + " states; it stays inert", this);
        }
    }

    /// <summary>Whether the current state counts as solved (false for an inert object).</summary>
    public bool GetState() => !IsInert && States[_currentStateIndex];

    /// <summary>The index of the current state.</summary>
    public int GetStateIndex() => _currentStateIndex;

    /// <summary>Lands on <paramref name="state"/> (or on 0 past the last state) through <see cref="NextState"/>, with its animation and events.</summary>
    public void SetState(int state)
    {
        if (IsInert) return;
        if (state < 0)
        {
            Log.Error(SceneObject.Path + ": SetState(" + state + ") asks for a state below 0; the state stays " + _currentStateIndex, this);
            return;
        }
        _currentStateIndex = state - 1;
        NextState();
    }

    /// <summary>Steps forward, wrapping from the last state to the first.</summary>
    public virtual void NextState()
    {
        if (IsInert) return;
        _currentStateIndex++;
        if (_currentStateIndex > States.Count - 1) _currentStateIndex = 0;
        AfterStep();
    }

    /// <summary>Steps backward, wrapping from the first state to the last.</summary>
    public void PreviousState()
    {
        if (IsInert) return;
        _currentStateIndex--;
        if (_currentStateIndex < 0) _currentStateIndex = States.Count - 1;
        AfterStep();
    }

    private void AfterStep()
    {
        _currentState = GetState();
        if (!FireEvents) return;
        if (_currentState) _solvedEvent.Invoke();
        else _falseEvent.Invoke();
    }

    /// <summary>The whole composite is solved: the collider goes off and the symbol plays its solve feedback.</summary>
    public void SetSolvedByComp()
    {
        ToggleCollider(false);
        if (_symbol != null) _symbol.PlayFeedback();
    }

    /// <summary>The composite is not solved: the symbol ends its feedback, or the collider comes back.</summary>
    public void SetUnsolvedByComp()
    {
        if (_symbol != null) _symbol.FeedbackFinished();
        else ToggleCollider(true);
    }

    /// <summary>Switches the object's collider, if it has one.</summary>
    public void ToggleCollider(bool on)
    {
        if (_col != null) _col.Enabled = on;
    }

    /// <summary>Returns to the start: through the symbol's switch animation to state 0, or straight to the state at creation.</summary>
    public void ResetState()
    {
        if (IsInert) return;
        if (_symbol != null)
        {
            _symbol.ResetSymbol();
            return;
        }
        _currentStateIndex = _initialState - 1;
        NextState();
    }

    /// <summary>False while the symbol's switch animation runs.</summary>
    public bool CanReset() => _symbol == null || _symbol.CanReset();

    /// <summary>Called by the composite that lists this object; a listed object raises no events of its own.</summary>
    public void RegisterCompositeController(CompositeStateObject composite)
    {
        CompositeController = composite;
        IsUsedByComposite = true;
        FireEvents = false;
    }

    /// <summary>Called when a composite no longer lists this object; it raises its events again.</summary>
    public void UnregisterCompositeController()
    {
        IsUsedByComposite = false;
        CompositeController = null;
        FireEvents = true;
    }
}
