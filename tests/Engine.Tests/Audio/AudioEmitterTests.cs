/*
 * Ties sounds to scene objects: emitters that start, move and stop with their object, a switch
 * that drives a global parameter, and the listener's position. The tests change objects or
 * transforms, step the rig's runner so that the audio side catches up, then read the emitter or
 * the audio system. The shared fixture holds a looping event, which cannot end by itself, so a
 * stop seen here comes from the object or from a command.
 */
using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;

namespace Lorestone.Engine.Tests.Audio;

public class AudioEmitterTests
{
    private const string Fixture = """
        parameters:
          Open: { min: 0, max: 1, default: 0 }
        events:
          event:/Test/Loop:
            loop: true
            spatial: true
            fadeOut: 0.1
            layers:
              - wave: sine
                note: A4
                envelope: { attack: 0.01, decay: 0.1, sustain: 1 }
        """;

    [Fact]
    public void An_emitter_plays_while_its_object_is_active_and_follows_it()
    {
        using var rig = new AudioRig(Fixture);
        var obj = new SceneObject("Wheel");
        obj.Transform.Position = new Vector3(3f, 1f, 0f);
        var emitter = obj.AddComponent<AudioEmitter>();
        emitter.EventPath = "event:/Test/Loop";
        // Position reaches the instance during a step, so the tests move the object first and step
        // before reading it.
        rig.Runner.Step();
        Assert.True(emitter.IsPlaying);
        Assert.Equal(3f, emitter.Instance!.Position.X);

        obj.Transform.Position = new Vector3(-2f, 0f, 0f);
        rig.Runner.Step();
        Assert.Equal(-2f, emitter.Instance.Position.X);

        obj.SetActive(false);
        // Deactivating lets the event fade for its 0.1 s fadeOut instead of cutting it, so 0.3 s
        // is run before the emitter is expected to be silent.
        rig.Runner.RunFor(0.3f);
        Assert.False(emitter.IsPlaying);

        obj.SetActive(true);
        // No step in between: enabling the object starts the sound at once.
        Assert.True(emitter.IsPlaying);
        SceneObject.Destroy(obj);
        rig.Runner.RunFor(0.3f);
        // Destroying the object must also end its loop, or the instance would play on with no
        // owner to stop it.
        Assert.Equal(0, rig.System.ActiveInstances);
    }

    [Fact]
    public void An_emitter_that_does_not_play_on_enable_plays_on_command()
    {
        using var rig = new AudioRig(Fixture);
        var obj = SceneObject.CreateTemplate("Template");
        var emitter = obj.AddComponent<AudioEmitter>();
        emitter.EventPath = "event:/Test/Loop";
        emitter.PlayOnEnable = false;
        emitter.MinDistance = 6f;
        // The settings are made on the template and read from the copy, so this also checks that
        // PlayOnEnable and MinDistance survive copying.
        var copy = SceneObject.Copy(obj);
        var live = copy.GetComponent<AudioEmitter>()!;
        rig.Runner.Step();
        Assert.False(live.IsPlaying);
        live.Play();
        Assert.True(live.IsPlaying);
        // The emitter's own distance of 6 must be passed on to the instance that Play creates.
        Assert.Equal(6f, live.Instance!.MinDistance);
        live.Stop();
        rig.Runner.RunFor(0.3f);
        Assert.False(live.IsPlaying);
    }

    [Fact]
    public void A_parameter_switch_holds_a_global_parameter_while_its_object_is_active()
    {
        using var rig = new AudioRig(Fixture);
        var obj = new SceneObject("LoreParameter");
        var sw = obj.AddComponent<AudioParameterSwitch>();
        sw.Parameter = "Open";
        // Switching off and on after the parameter is named makes sure the enabling step runs with
        // the name in place. It then drives Open to 1, and disabling puts it back to 0.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(1f, rig.System.GetGlobalParameter("Open"));
        obj.SetActive(false);
        Assert.Equal(0f, rig.System.GetGlobalParameter("Open"));
    }

    [Fact]
    public void The_listener_follows_its_object()
    {
        using var rig = new AudioRig(Fixture);
        var camera = new SceneObject("Main Camera");
        rig.System.ListenerTransform = camera.Transform;
        camera.Transform.Position = new Vector3(5f, 2f, -10f);
        rig.Runner.Step();
        Assert.Equal(new Vector3(5f, 2f, -10f), rig.System.ListenerPosition);
    }

    /// <summary>
    /// No listener transform is set here, so the system must find the object by its camera tag
    /// during the step and keep its transform as the listener.
    /// </summary>
    [Fact]
    public void Without_a_listener_object_the_listener_follows_the_main_camera()
    {
        using var rig = new AudioRig(Fixture);
        var camera = new SceneObject("Camera") { Tag = AudioSystem.MainCameraTag };
        camera.Transform.Position = new Vector3(-4f, 1f, -10f);
        rig.Runner.Step();
        Assert.Same(camera.Transform, rig.System.ListenerTransform);
        Assert.Equal(-4f, rig.System.ListenerPosition.X);
    }
}
