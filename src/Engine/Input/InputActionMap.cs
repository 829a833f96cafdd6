namespace Lorestone.Engine.Input;

/// <summary>A named set of actions switched on and off together ("Default" for play, "UI" for menus).</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> _actions = new();

    /// <summary>Makes an empty map.</summary>
    public InputActionMap(string name)
    {
        Name = name;
    }

    /// <summary>The map's name ("Default", "UI").</summary>
    public string Name { get; }

    /// <summary>The asset the map belongs to.</summary>
    public InputActionAsset? Asset { get; internal set; }

    /// <summary>The actions in file order.</summary>
    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>Every action of the map is enabled.</summary>
    public bool Enabled { get; private set; }

    /// <summary>Adds an action to the map.</summary>
    public InputAction AddAction(InputAction action)
    {
        if (action.Map is not null) throw new InvalidOperationException($"Action '{action.Id}' already belongs to a map.");
        if (FindAction(action.Name) is not null) throw new InvalidOperationException($"Map '{Name}' already has an action '{action.Name}'.");
        action.Map = this;
        _actions.Add(action);
        if (Enabled) action.Enable();
        return action;
    }

    /// <summary>The action of a name (case-insensitive), or null.</summary>
    public InputAction? FindAction(string name) => FindAction(name.AsSpan());

    internal InputAction? FindAction(ReadOnlySpan<char> name)
    {
        foreach (var a in _actions)
            if (name.Equals(a.Name, StringComparison.OrdinalIgnoreCase)) return a;
        return null;
    }

    /// <summary>Enables every action of the map.</summary>
    public void Enable()
    {
        Enabled = true;
        foreach (var a in _actions) a.Enable();
    }

    /// <summary>Disables every action of the map (those in progress are cancelled).</summary>
    public void Disable()
    {
        Enabled = false;
        foreach (var a in _actions) a.Disable();
    }

    public override string ToString() => Name;
}
