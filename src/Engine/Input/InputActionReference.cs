namespace Lorestone.Engine.Input;

/// <summary>
/// An action named in content: the asset and the action's "Map/Action" id, for example
/// <c>{ Asset: input/Default.input.yaml, Action: Default/Run }</c>. Content shares one asset per path,
/// so the reference finds the very action the player's input component runs.
/// </summary>
public sealed class InputActionReference
{
    /// <summary>The asset holding the action.</summary>
    public InputActionAsset? Asset;

    /// <summary>"Map/Action", or the bare action name.</summary>
    public string Action = "";

    /// <summary>The action, or null (with a log line) when the asset or the action is missing.</summary>
    public InputAction? Resolve()
    {
        var action = Asset?.FindAction(Action);
        if (action is null)
            Core.Log.Warning($"The input action '{Action}' is not in {(Asset is null ? "an asset (none is set)" : $"'{Asset.Name}'")}.", nameof(InputActionReference));
        return action;
    }

    public override string ToString() => $"{Asset?.Name ?? "?"}:{Action}";
}
