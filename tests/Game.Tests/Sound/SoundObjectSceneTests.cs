/*
 * Checks that a scene start creates a single sound object carrying both the manager and the global
 * sounds, and that loading the scene again keeps that same instance.
 */
using Lorestone.Engine.Core;
using Lorestone.Game.Core;
using Lorestone.Game.Startup;
using Lorestone.Game.Sound;
using Lorestone.Game.Tests.Harness;

namespace Lorestone.Game.Tests.Sound;

public sealed class SoundObjectSceneTests
{
    [Fact]
    public void A_scene_start_creates_one_sound_object_that_outlives_a_reload_and_logs_no_missing_sound_manager()
    {
        using var h = new SceneHarness("90_Playground");
        h.Step(3);
        var manager = Assert.Single(Objects.FindAll<SoundManager>());
        Assert.Equal(SystemLoader.SoundObjectName, manager.SceneObject.Name);
        Assert.NotNull(manager.GetComponent<GlobalSounds>());
        Assert.Same(manager, h.Service.SoundManager);

        Assert.True(h.Runner.Runtime.Scenes.LoadNow("90_Playground"));
        h.Step(3);
        // Single rules out a second manager beside the first, and Same rules out a replacement.
        Assert.Same(manager, Assert.Single(Objects.FindAll<SoundManager>()));
        Assert.DoesNotContain(h.Errors, e => e.Contains("No SoundManager found!"));
    }
}
