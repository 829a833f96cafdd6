namespace Lorestone.Engine.UI;

/// <summary>A selectable's neighbours. Explicit ones that cannot be selected are skipped along their own chain.</summary>
public sealed class Navigation
{
    public NavigationMode Mode = NavigationMode.Automatic;
    public Selectable? SelectOnUp;
    public Selectable? SelectOnDown;
    public Selectable? SelectOnLeft;
    public Selectable? SelectOnRight;

    internal Selectable? Get(MoveDirection d) => d switch
    {
        MoveDirection.Up => SelectOnUp,
        MoveDirection.Down => SelectOnDown,
        MoveDirection.Left => SelectOnLeft,
        MoveDirection.Right => SelectOnRight,
        _ => null,
    };
}
