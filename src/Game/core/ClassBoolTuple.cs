namespace Lorestone.Game.Core;

/// <summary>One entry of the log filter: a class by its full name and whether it may log.</summary>
public sealed class ClassBoolTuple
{
    public string Class = "";
    public bool AllowDebugLog = true;

    public ClassBoolTuple() { }

    public ClassBoolTuple(string className, bool allow)
    {
        Class = className;
        AllowDebugLog = allow;
    }

    /// <summary>Call after editing <see cref="AllowDebugLog"/>: the filter in use rebuilds its table.</summary>
    public void ChangeNotification() => HWSettings.Instance?.ActiveLogger?.ListChanged();
}
