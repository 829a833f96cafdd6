using Lorestone.Engine.Core;

namespace Lorestone.Engine.Input;

/// <summary>
/// Action maps and control schemes loaded from one file in content/input. The player's input
/// component sets the masks: only bindings of the current scheme and only the paired devices count.
/// </summary>
public sealed class InputActionAsset : Asset
{
    private readonly List<InputActionMap> _maps = new();
    private readonly List<InputControlScheme> _schemes = new();

    /// <summary>The maps in file order.</summary>
    public IReadOnlyList<InputActionMap> Maps => _maps;
    /// <summary>The schemes in file order (the automatic switch tries them in this order).</summary>
    public IReadOnlyList<InputControlScheme> ControlSchemes => _schemes;

    /// <summary>Only bindings in this group count; null lets every binding count.</summary>
    public string? BindingGroupMask { get; set; }

    /// <summary>Only these devices drive the asset's actions; null lets every device drive them.</summary>
    public IReadOnlyList<IInputDevice>? DeviceMask { get; set; }

    /// <summary>Every phase change of every action of the asset (the player's input component listens here).</summary>
    public event Action<InputActionContext>? ActionTriggered;

    /// <summary>Adds a map (names are unique).</summary>
    public InputActionMap AddMap(InputActionMap map)
    {
        if (FindMap(map.Name) is not null) throw new InvalidOperationException($"Asset '{Name}' already has a map '{map.Name}'.");
        map.Asset = this;
        _maps.Add(map);
        return map;
    }

    /// <summary>Adds a control scheme (names are unique).</summary>
    public InputControlScheme AddControlScheme(InputControlScheme scheme)
    {
        if (FindControlScheme(scheme.Name) is not null) throw new InvalidOperationException($"Asset '{Name}' already has a scheme '{scheme.Name}'.");
        _schemes.Add(scheme);
        return scheme;
    }

    /// <summary>The map of a name (case-insensitive), or null.</summary>
    public InputActionMap? FindMap(string name) => FindMap(name.AsSpan());

    private InputActionMap? FindMap(ReadOnlySpan<char> name)
    {
        foreach (var m in _maps)
            if (name.Equals(m.Name, StringComparison.OrdinalIgnoreCase)) return m;
        return null;
    }

    /// <summary>The scheme of a name (case-insensitive), or null.</summary>
    public InputControlScheme? FindControlScheme(string name)
    {
        foreach (var s in _schemes)
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    /// <summary>An action by "Map/Action" or by its bare name (the first map that has it), or null.</summary>
    public InputAction? FindAction(string nameOrId)
    {
        // Looked up every frame by menus and behaviours: the "Map/Action" halves are compared as spans, not cut out.
        int slash = nameOrId.IndexOf('/');
        if (slash >= 0) return FindMap(nameOrId.AsSpan(0, slash))?.FindAction(nameOrId.AsSpan(slash + 1));
        foreach (var m in _maps)
            if (m.FindAction(nameOrId) is { } a) return a;
        return null;
    }

    /// <summary>Enables every map.</summary>
    public void Enable()
    {
        foreach (var m in _maps) m.Enable();
    }

    /// <summary>Disables every map.</summary>
    public void Disable()
    {
        foreach (var m in _maps) m.Disable();
    }

    internal void Notify(in InputActionContext ctx)
    {
        var h = ActionTriggered;
        if (h is null) return;
        try { h(ctx); }
        catch (Exception e) { Log.Error($"A listener of the input asset '{Name}' failed: {e}", nameof(InputActionAsset)); }
    }
}
