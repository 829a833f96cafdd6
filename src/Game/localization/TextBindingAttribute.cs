using Lorestone.Engine.Content;
using Lorestone.Engine.Input;

namespace Lorestone.Game.Localization;

/// <summary>
/// A placeholder of localised texts that stands for an input action's controls ("{Action}" reads
/// "E" on a keyboard, "Square" on a PlayStation pad).
/// </summary>
public sealed class TextBindingAttribute : DataAsset
{
    /// <summary>The action whose controls are shown.</summary>
    public InputActionReference? ActionReference;

    /// <summary>The placeholder in the text.</summary>
    public string TextAttribute = "";

    /// <summary>Show chosen parts of a composite binding instead of the action's whole display text.</summary>
    public bool IsComposite;

    /// <summary>The binding indices of the composite's parts to show, in order.</summary>
    public int[] CompositeIndeces = Array.Empty<int>();

    /// <summary>The display text of the action's controls in the current scheme, in the current language.</summary>
    public string Get()
    {
        var action = ActionReference?.Resolve();
        if (action is null) return "";
        var manager = LocalizationManager.Instance;
        manager?.ParseOnStartup(); // the words below come from the table

        if (action.Bindings.Count <= 1 || !IsComposite || CompositeIndeces is not { Length: > 0 })
        {
            // The first binding of the scheme in use (of any scheme before one is chosen); a composite
            // counts as one binding and reads as its parts.
            return InLanguage(action.GetBindingDisplayString(FirstBinding(action)), manager);
        }

        string and = manager is not null && manager.KeyExists("binding_and") ? manager.GetText("binding_and") : "and";
        var sb = new System.Text.StringBuilder(action.GetBindingDisplayString(CompositeIndeces[0]));
        for (int i = 1; i < CompositeIndeces.Length; i++)
            sb.Append(' ').Append(and).Append(' ').Append(action.GetBindingDisplayString(CompositeIndeces[i]));
        return InLanguage(sb.ToString(), manager);
    }

    // "Hold" comes from the input system in English; the table has the word in every language.
    private static string InLanguage(string text, LocalizationManager? manager) =>
        manager is not null && manager.KeyExists("binding_hold") && text.Contains("Hold", StringComparison.Ordinal)
            ? text.Replace("Hold", manager.GetText("binding_hold"), StringComparison.Ordinal)
            : text;

    private static int FirstBinding(InputAction action)
    {
        string? group = action.Map?.Asset?.BindingGroupMask;
        for (int i = 0; i < action.Bindings.Count; i++)
        {
            var b = action.Bindings[i];
            if (!b.IsPartOfComposite && b.InGroup(group)) return i;
        }
        return 0;
    }
}
