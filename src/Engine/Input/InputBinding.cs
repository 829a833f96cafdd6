namespace Lorestone.Engine.Input;

/// <summary>
/// One binding of an action. An action's bindings form a flat list: a composite (WASD) is one entry
/// followed by one entry per part, so indices name parts too, as binding displays expect.
/// </summary>
public sealed class InputBinding
{
    internal readonly List<ResolvedControl> Resolved = new();
    internal int ResolvedVersion = -1;

    internal InputBinding(InputAction action, string? path, InputCompositeKind composite, string? partName, IReadOnlyList<string> groups)
    {
        Action = action;
        Path = path ?? "";
        Composite = composite;
        PartName = partName;
        Groups = groups;
        if (path is not null && path.Length > 0) ParsedPath = InputPath.Parse(path);
    }

    /// <summary>The action the binding belongs to.</summary>
    public InputAction Action { get; }

    /// <summary>The path as authored (empty for a composite's head entry).</summary>
    public string Path { get; }

    /// <summary>A player's rebinding that replaces <see cref="Path"/>, or null.</summary>
    public string? OverridePath { get; private set; }

    /// <summary>The path in use.</summary>
    public string EffectivePath => OverridePath ?? Path;

    /// <summary>The composite this entry heads, or None.</summary>
    public InputCompositeKind Composite { get; }

    /// <summary>This entry heads a composite.</summary>
    public bool IsComposite => Composite != InputCompositeKind.None;

    /// <summary>The part this entry fills in the composite before it ("up", "negative"), or null.</summary>
    public string? PartName { get; }

    /// <summary>This entry is a part of the composite before it.</summary>
    public bool IsPartOfComposite => PartName is not null;

    /// <summary>The control schemes (binding groups) the binding belongs to; empty means every scheme.</summary>
    public IReadOnlyList<string> Groups { get; }

    internal InputPath ParsedPath { get; private set; }

    /// <summary>Whether the binding takes part under a scheme's binding group (null: any).</summary>
    public bool InGroup(string? group)
    {
        if (group is null || Groups.Count == 0) return true;
        for (int i = 0; i < Groups.Count; i++)
            if (string.Equals(Groups[i], group, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    internal void SetOverride(string? path)
    {
        OverridePath = path;
        string effective = EffectivePath;
        ParsedPath = effective.Length > 0 ? InputPath.Parse(effective) : default;
        ResolvedVersion = -1;
    }

    public override string ToString() => IsComposite ? Composite.ToString() : (PartName is null ? EffectivePath : $"{PartName}: {EffectivePath}");
}
