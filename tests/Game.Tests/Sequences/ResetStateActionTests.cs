/*
 * Plays ResetStateAction in a real Sequencer while a symbol's state is still mid-switch, and tells
 * a reset that waited from an immediate one by the game time that passes before FinishedPlaying.
 */
using Lorestone.Engine.Core;
using Lorestone.Game.Sequences;
using Lorestone.Game.Tests.World;
using Lorestone.Game.World;

namespace Lorestone.Game.Tests.Sequences;

public sealed class ResetStateActionTests
{
    [Theory]
    [InlineData(false, true, true)]   // waits for the flip to end, then resets
    [InlineData(true, true, false)]   // forced: resets at once though the flip still runs
    [InlineData(false, false, false)] // not waiting: resets at once
    public void A_state_mid_switch_is_reset_once_it_allows_it_unless_forced(bool force, bool wait, bool waitsForTheFlip)
    {
        using var scene = new WorldScene(SymbolControllerTests.Symbol("Sym", states: "[false, false, false]"));
        scene.Step();
        var state = scene.Get<StateObject>("/Sym");
        state.NextState();
        scene.Get<SymbolController>("/Sym").OnInteract();
        scene.Step();
        // The switch must still be running here, or the waiting row would have nothing to wait
        // for.
        Assert.False(state.CanReset());

        var s = new SceneObject("Reset").AddComponent<Sequencer>();
        s._shouldBlockPauseInput = false;
        s.actions.Add(new ResetStateAction { _useSingle = true, _singleState = state, _forceImmediateReset = force, WaitForAction = wait });
        float start = GameTime.Time;
        float endedAt = -1f;
        s.FinishedPlaying += () => endedAt = GameTime.Time;
        s.StartSequence();
        Assert.True(scene.Runner.StepUntil(() => endedAt >= 0f, 300));
        Assert.Equal(waitsForTheFlip, endedAt - start > 0.5f);
        // Runs on past the flip, so in the rows that reset at once index 0 also shows that its end
        // does not bring the switched state back.
        scene.Run(2.5f);
        Assert.Equal(0, state.GetStateIndex());
    }
}
