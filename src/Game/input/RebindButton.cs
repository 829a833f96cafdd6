using Lorestone.Engine.Core;

namespace Lorestone.Game.Input;

/// <summary>A control on the controls page that, pressed, waits for the new control of one action in one scheme.</summary>
public sealed class RebindButton : Behaviour
{
    public ControlsRebinder? Rebinder;
    public string Action = "";
    public string Scheme = "MK";
    /// <summary>The part of a composite ("up", "left"...); empty for a plain binding.</summary>
    public string Part = "";

    public void Begin()
    {
        if (Rebinder == null) Rebinder = Objects.FindFirst<ControlsRebinder>();
        Rebinder?.StartRebind(Action, Scheme, Part);
    }
}
