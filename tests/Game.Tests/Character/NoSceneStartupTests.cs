/*
 * Checks that a character in a scene without start-up code clears the loading screen and frees
 * itself to move. The constructor settles the playground, then registers a builder for a scene
 * named Bare with a floor and a blocked character. The test raises the loading screen first and
 * loads Bare afterwards, so the change is seen from a covered screen.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Runtime;
using Lorestone.Game.Character;
using Lorestone.Game.Startup;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Character;

/// <summary>A scene that holds the character but no scene start-up: the character looks after itself.</summary>
public sealed class NoSceneStartupTests : IDisposable
{
    private readonly SceneHarness _h = new("90_Playground");

    public NoSceneStartupTests()
    {
        _h.Settle();
        _h.Runner.Runtime.Scenes.AddSource(new CodeSceneSource().Add("Bare", scene =>
        {
            var root = new SceneObject("Root", scene);
            var floor = new SceneObject("Floor", scene) { Layer = Layers.NameToLayer("Floor") };
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector2(40f, 1f);
            var character = SceneObject.Copy(_h.Content.LoadTemplate("Character"), root.Transform);
            character.Transform.Position = new Vector3(0f, 0.01f, 0f);
            character.GetComponent<CharacterStates>()!.BlockMoveAndJump = true; // held, as a scene's opening would leave it
        }));
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Without_a_scene_start_up_the_character_hides_the_loading_screen_and_can_move()
    {
        var screen = LoadingScreen.Instance!;
        screen.Show("");
        // Long enough for the screen to reach full alpha; otherwise the zero checked after loading
        // would prove little.
        _h.Run(1.2f);
        Assert.Equal(1f, screen.Alpha); // as a closing scene leaves it

        Assert.True(_h.Runner.Runtime.Scenes.LoadNow("Bare"));
        // The screen must survive the scene change. A new one could start at zero and pass without
        // anything having hidden it.
        Assert.Same(screen, LoadingScreen.Instance);
        _h.Settle();
        Assert.Equal(0f, screen.Alpha);
        Assert.False(_h.States.BlockMoveAndJump);
        float x = _h.Position.X;
        Assert.True(_h.MoveUntil(Vector2.UnitX, () => _h.Position.X > x + 0.5f, 3f), $"{_h.Position}");
    }
}
