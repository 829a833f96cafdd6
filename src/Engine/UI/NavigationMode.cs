namespace Lorestone.Engine.UI;

/// <summary>How a selectable finds its neighbours: set by hand, found by position, or not at all.</summary>
public enum NavigationMode { Automatic, Explicit, None }
