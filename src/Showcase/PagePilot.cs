using Lorestone.Engine.Core;

namespace Lorestone.Showcase;

/// <summary>
/// Opens one page of a menu so it can be looked at; an environment variable can pick the page.
/// </summary>
public abstract class PagePilot : Behaviour
{
    /// <summary>Which page to open.</summary>
    public string Page = "";

    /// <summary>An environment variable that, when set, picks the page instead.</summary>
    public string PageVariable = "";

    protected PagePilot(string page, string pageVariable)
    {
        Page = page;
        PageVariable = pageVariable;
    }

    protected override void OnCreate()
    {
        if (PageVariable.Length > 0 && Environment.GetEnvironmentVariable(PageVariable) is { Length: > 0 } chosen) Page = chosen;
    }
}
