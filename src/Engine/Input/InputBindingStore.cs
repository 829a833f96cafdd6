using Lorestone.Engine.Core;

namespace Lorestone.Engine.Input;

/// <summary>
/// Keeps a player's rebindings in the preference store, one string per asset
/// ("Input.Bindings.&lt;asset&gt;"), one line per changed binding: action id, binding index, path.
/// </summary>
public static class InputBindingStore
{
    /// <summary>The preference key of an asset's rebindings.</summary>
    public static string KeyFor(InputActionAsset asset) => "Input.Bindings." + asset.Name;

    /// <summary>Writes every binding override of the asset (or deletes the key when there are none).</summary>
    public static void Save(InputActionAsset asset, PreferenceStore store)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var map in asset.Maps)
            foreach (var action in map.Actions)
                for (int i = 0; i < action.Bindings.Count; i++)
                    if (action.Bindings[i].OverridePath is { } path)
                        sb.Append(action.Id).Append('\t').Append(i).Append('\t').Append(path).Append('\n');
        if (sb.Length == 0) store.DeleteKey(KeyFor(asset));
        else store.SetString(KeyFor(asset), sb.ToString());
    }

    /// <summary>Applies the stored overrides; lines that no longer fit the asset are skipped with a warning. Returns how many applied.</summary>
    public static int Load(InputActionAsset asset, PreferenceStore store, Logger? log = null)
    {
        string text = store.GetString(KeyFor(asset));
        if (text.Length == 0) return 0;
        int applied = 0;
        foreach (string line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('\t');
            if (parts.Length == 3 && asset.FindAction(parts[0]) is { } action
                && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index)
                && index < action.Bindings.Count && !action.Bindings[index].IsComposite
                && InputPath.TryParse(parts[2], out _, out _))
            {
                action.Bindings[index].SetOverride(parts[2]);
                applied++;
            }
            else log?.Write(LogLevel.Warning, nameof(InputBindingStore), $"A stored rebinding of '{asset.Name}' no longer fits and is ignored: {line}");
        }
        return applied;
    }
}
