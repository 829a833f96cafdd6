using Lorestone.Engine.Core;

namespace Lorestone.Game.Companion;

/// <summary>A slot that switches something on and off each time the player uses the secondary action while the companion sits in it.</summary>
public sealed class CompanionToggleSlot : CompanionSlot
{
    public bool CanBeToggled = true;
    [NotSaved] public bool _active;
    public EditorEvent OnToggle_On = new();
    public EditorEvent OnToggle_Off = new();

    public override void OnInteractFromCharacter() => Toggle();

    /// <summary>Flips the switch and raises the matching event, unless toggling is off.</summary>
    public void Toggle()
    {
        if (!CanBeToggled) return;
        _active = !_active;
        if (_active) OnToggle_On.Invoke();
        else OnToggle_Off.Invoke();
    }

    public void SetToggable(bool canBeToggled) => CanBeToggled = canBeToggled;
}
