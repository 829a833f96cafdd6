using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Game.Input;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Input;

/// <summary>The one input object lives through scene loads and hands the player's input to each scene's character.</summary>
public sealed class InputAcrossLoadsTests : IDisposable
{
    private readonly SceneHarness _h = new("90_Playground");

    public InputAcrossLoadsTests() => _h.Settle();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_direction_held_in_a_menu_through_a_scene_load_walks_the_new_character_and_run_still_runs()
    {
        var handler = _h.Input;
        var oldCharacter = _h.States;
        handler.SwitchMap("UI");
        _h.Move(Vector2.UnitX); // held on the menu map, as when choosing a chapter
        _h.Step(2);

        Assert.True(_h.Runner.Runtime.Scenes.LoadNow("90_Playground"));
        Assert.Same(handler, _h.Input);
        Assert.Single(Objects.FindAll<GeneralInputHandler>());
        Assert.NotSame(oldCharacter, _h.States);

        // The new scene's start-up hands control back on the gameplay map; the key was never let go.
        Assert.True(_h.RunUntil(() => handler.CurrentMapName == "Default", 5f));
        float x = _h.Position.X;
        _h.Settle();
        Assert.True(_h.Position.X > x + 0.2f, $"the new character stood still at {_h.Position.X}");
        Assert.False(_h.States.FlippedX);

        // A menu opened and closed with the key still held: the direction is there the moment play resumes.
        handler.SwitchMap("UI");
        _h.Step(2);
        handler.SwitchMap("Default");
        Assert.Equal(Vector2.UnitX, handler.CurrentMoveInput);

        var (walk, _, drag) = _h.Movement.GetMoveSpeed();
        _h.Press("Run");
        _h.Run(1f);
        Assert.True(_h.Movement.IsRunning(), "the run key reaches the new character");
        Assert.True(_h.Movement.Velocity.X > walk, $"running at {_h.Movement.Velocity.X}, walking is {walk - drag * Lorestone.Engine.Core.GameTime.FixedDeltaTime}");
    }
}
