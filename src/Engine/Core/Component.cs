namespace Lorestone.Engine.Core;

/// <summary>
/// A piece of state and behaviour on a scene object. The engine calls the lifecycle methods in the
/// frame order: creation, enabling, before-first-frame, the fixed, per-frame and late updates,
/// disabling and destruction. A subclass overrides only what it needs.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool _created;
    internal bool _switchedOn;          // OnEnable has run and OnDisable has not
    internal bool _started;
    internal bool _destroyQueued;
    internal byte _listedPhases;  // phases whose run list physically holds this component

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The owning object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The owning object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>Whether this component takes part in the frame while its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.Graph?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and switched on by the engine.</summary>
    public bool IsActiveAndEnabled => _switchedOn;

    /// <summary>The lifecycle order of this component's class (see <see cref="ExecutionOrderAttribute"/>).</summary>
    public int ExecutionOrder => ComponentTypeInfo.Of(GetType()).ExecutionOrder;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Creation: runs once, when the object first becomes active in a live scene.</summary>
    protected virtual void OnCreate() { }
    /// <summary>Runs each time the component becomes active and enabled.</summary>
    protected virtual void OnEnable() { }
    /// <summary>Runs once before the component's first fixed or per-frame update.</summary>
    protected virtual void OnStart() { }
    /// <summary>Runs once per fixed step, before the physics step.</summary>
    protected virtual void OnFixedUpdate() { }
    /// <summary>Runs once per frame.</summary>
    protected virtual void OnUpdate() { }
    /// <summary>Runs once per frame after animation, before drawing.</summary>
    protected virtual void OnLateUpdate() { }
    /// <summary>Runs each time the component stops being active and enabled.</summary>
    protected virtual void OnDisable() { }
    /// <summary>Runs once when the component is destroyed (after <see cref="OnDisable"/>).</summary>
    protected virtual void OnDestroy() { }
    /// <summary>Runs when the application window gains or loses focus.</summary>
    protected virtual void OnFocusChanged(bool focused) { }

    // The engine calls the lifecycle through these, so subclasses in any assembly override the
    // protected methods the same way.
    internal void InvokeCreate() => OnCreate();
    internal void InvokeEnable() => OnEnable();
    internal void InvokeStart() => OnStart();
    internal void InvokeFixedUpdate() => OnFixedUpdate();
    internal void InvokeUpdate() => OnUpdate();
    internal void InvokeLateUpdate() => OnLateUpdate();
    internal void InvokeDisable() => OnDisable();
    internal void InvokeDestroy() => OnDestroy();
    internal void InvokeFocusChanged(bool focused) => OnFocusChanged(focused);

    public override string ToString() => $"{SceneObject?.Path ?? "?"}:{GetType().Name}";
}
