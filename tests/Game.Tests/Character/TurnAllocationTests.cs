using System.Numerics;
using Lorestone.Game.Tests.Harness;
using Lorestone.Tests.Shared;

namespace Lorestone.Game.Tests.Character;

/// <summary>Turning round, driven through the scripted keyboard as bots and benchmarks drive it, must not allocate.</summary>
public sealed class TurnAllocationTests : IDisposable
{
    private readonly SceneHarness _h = new("90_Playground");

    public TurnAllocationTests() => _h.Settle();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Walking_back_and_forth_on_the_scripted_keyboard_turns_the_character_without_allocating()
    {
        _h.Teleport(-1f, 0.01f);
        int turns = 0;
        bool wasLeft = _h.States.FlippedX;
        // One run walks a few frames one way, then turns; several runs make a window of several turns.
        long bytes = SteadyAllocations.Least(i =>
        {
            _h.Move((i & 1) == 0 ? Vector2.UnitX : -Vector2.UnitX);
            _h.Step(6);
            if (_h.States.FlippedX != wasLeft) { turns++; wasLeft = _h.States.FlippedX; }
        }, warmUp: 8, window: 6);
        Assert.True(turns >= 8, $"the character turned {turns} times");
        Assert.Equal(0, bytes);
    }
}
