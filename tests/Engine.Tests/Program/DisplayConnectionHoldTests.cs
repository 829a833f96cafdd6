using Lorestone.Engine.Desktop;

namespace Lorestone.Engine.Tests.Program;

public sealed class DisplayConnectionHoldTests
{
    [Fact]
    public void The_checks_connection_stays_open_until_the_window_has_closed()
    {
        var opened = new List<nint>();
        var closed = new List<nint>();
        nint next = 40;
        var hold = new DisplayConnectionHold(() => { opened.Add(++next); return next; }, closed.Add);

        // The launcher checks, then the host checks again before its window: one connection serves both.
        Assert.True(hold.Acquire());
        Assert.True(hold.Acquire());
        Assert.Equal([41], opened);
        Assert.Empty(closed); // a closed last client would let the server reset under the window being opened
        Assert.True(hold.IsHeld);

        hold.Release();
        hold.Release();
        Assert.Equal([41], closed);
        Assert.False(hold.IsHeld);

        // A second window in the same process opens a fresh connection.
        Assert.True(hold.Acquire());
        Assert.Equal([41, 42], opened);
    }

    [Fact]
    public void A_display_that_would_not_open_is_tried_again_and_never_closed()
    {
        int attempts = 0;
        int closes = 0;
        var hold = new DisplayConnectionHold(() => ++attempts < 2 ? 0 : 7, _ => closes++);

        Assert.False(hold.Acquire());
        hold.Release();
        Assert.Equal(0, closes);

        Assert.True(hold.Acquire());
        Assert.Equal(2, attempts);
    }
}
