using Lorestone.Engine.Content;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Core;

/// <summary>
/// The per-class filter for diagnostic log lines. A class not listed yet may log: it is added with
/// logging allowed (and a one-time note), so switching a noisy class off is one edit of its entry.
/// </summary>
public sealed class HWLog : DataAsset
{
    public List<ClassBoolTuple> DebugDictionary = new();

    [NotSaved] private Dictionary<string, bool> _lookUpDebugDict = new(StringComparer.Ordinal);

    /// <summary>May the caller's class write its filtered log lines?</summary>
    public static bool CanLog(object caller)
    {
        var logger = HWSettings.Instance?.ActiveLogger;
        if (logger is null) return false;
        string name = ClassName(caller);
        if (logger._lookUpDebugDict.TryGetValue(name, out bool allowed)) return allowed;

        logger.DebugDictionary.Add(new ClassBoolTuple(name, true));
        logger.ListChanged();
        Log.Info("Added new logging entry for class ~" + name + "~ \nThis message is harmless and can be ignored as it should appear only once.", typeof(HWLog));
        return true;
    }

    /// <summary>Rebuilds the lookup table from the entries; a name listed twice takes its last entry's flag.</summary>
    public void ListChanged()
    {
        var table = new Dictionary<string, bool>(StringComparer.Ordinal);
        if (DebugDictionary is { Count: > 0 })
        {
            foreach (var entry in DebugDictionary)
            {
                if (entry is null || string.IsNullOrEmpty(entry.Class)) continue;
                table[entry.Class] = entry.AllowDebugLog;
            }
        }
        _lookUpDebugDict = table;
    }

    public void EnableAll() => SetAll(true);

    public void DisableAll() => SetAll(false);

    private void SetAll(bool allow)
    {
        foreach (var entry in DebugDictionary) entry.AllowDebugLog = allow;
        ListChanged();
    }

    private static string ClassName(object caller) => caller switch
    {
        Type t => t.FullName ?? t.Name,
        string s => s,
        _ => caller.GetType().FullName ?? caller.GetType().Name,
    };
}
