namespace Lorestone.Engine.Desktop;

/// <summary>
/// One connection to the display, kept open from the display check until the window has closed. An X
/// server whose last client leaves resets itself, and a connection made during that reset is refused:
/// the window library then goes on into OpenGL with nothing loaded and the process dies. Holding a
/// client keeps the server from resetting between the check and the window.
/// </summary>
public sealed class DisplayConnectionHold
{
    private readonly Func<nint> _open;
    private readonly Action<nint> _close;
    private nint _display;

    /// <param name="open">Opens a connection; zero when the display cannot be opened.</param>
    /// <param name="close">Closes a connection that <paramref name="open"/> gave.</param>
    public DisplayConnectionHold(Func<nint> open, Action<nint> close)
    {
        _open = open;
        _close = close;
    }

    public bool IsHeld => _display != 0;

    /// <summary>Opens the connection unless it is held already; false when the display could not be opened.</summary>
    public bool Acquire()
    {
        if (_display == 0) _display = _open();
        return _display != 0;
    }

    /// <summary>Closes the held connection, if any; call once the window has closed.</summary>
    public void Release()
    {
        nint display = _display;
        if (display == 0) return;
        _display = 0;
        _close(display);
    }
}
