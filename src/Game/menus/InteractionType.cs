namespace Lorestone.Game.Menus;

/// <summary>Which of a menu item's sounds to play.</summary>
public enum InteractionType
{
    CLICK_SUBMIT = 0,
    HOVER_SELECTED = 1,
    EXIT_DESELECT = 2,
}
