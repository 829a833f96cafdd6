using Lorestone.Engine.Core;
using Lorestone.Engine.UI;
using Lorestone.Game.Core;

namespace Lorestone.Game.Menus;

/// <summary>Sets the dropdown on its object to the chosen character (Oska 0, Ilvo 1) whenever it is shown.</summary>
public sealed class SetDropdownValue : Behaviour
{
    protected override void OnEnable()
    {
        if (GetComponent<Dropdown>() is { } dropdown && HWSettings.Instance is { } settings) dropdown.Value = (int)settings.CurrentPlayer;
    }
}
