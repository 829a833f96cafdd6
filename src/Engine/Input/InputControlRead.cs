namespace Lorestone.Engine.Input;

/// <summary>How a control's value is taken from its device's value slots.</summary>
internal enum InputControlRead
{
    /// <summary>The slot itself (two slots for vectors).</summary>
    Direct,
    /// <summary>The positive part of one component of a vector control.</summary>
    Positive,
    /// <summary>The negative part of one component of a vector control, as a positive value.</summary>
    Negative,
    /// <summary>One component of a vector control.</summary>
    Component,
    /// <summary>The largest of a run of button slots (a keyboard's any key).</summary>
    AnyOf,
}
