/*
 * Assembles the scene the camera and shake tests run in, entirely in the constructor, and exposes
 * its parts as properties. Systems are added first, then the character, the brain and the two
 * virtual cameras, and last the controller, which needs the cameras assigned before it is
 * activated. The values set here are the ones the tests expect to read back as defaults. Disposing
 * the rig disposes its runner.
 */
using System.Numerics;
using Lorestone.Engine.Cameras;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Cameras;
using Lorestone.Game.Character;

namespace Lorestone.Game.Tests.Cameras;

/// <summary>A headless camera rig: a brain, a main follow camera with noise and an impulse source, a sequence camera, a character to follow.</summary>
public sealed class CameraRig : IDisposable
{
    public HeadlessRunner Run { get; } = new(frameSeconds: 1f / 60f);
    public CameraBrain Brain { get; }
    public VirtualCamera Main { get; }
    public VirtualCamera SequenceCam { get; }
    public CameraShake Shake { get; }
    public CameraController Controller { get; }
    public CharacterStates States { get; }

    /// <summary>
    /// The optional callback can change the controller after the standard values are set and before
    /// it wakes, for example to remove a camera or add a default zoom.
    /// </summary>
    public CameraRig(Action<CameraController>? configure = null)
    {
        Run.Runtime.AddSystem(new TweenSystem());
        Run.Runtime.AddSystem(new CameraSystem());
        var character = new SceneObject("Oska");
        States = character.AddComponent<CharacterStates>();

        var camObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObject.AddComponent<Camera>();
        Brain = camObject.AddComponent<CameraBrain>();
        Brain.DefaultBlend = new CameraBlend(BlendStyle.EaseInOut, 0.5f);

        var mainObject = new SceneObject("Follow Camera");
        Main = mainObject.AddComponent<VirtualCamera>();
        Main.Follow = character.Transform;
        Main.FieldOfView = 30f;
        Main.Offset = new Vector3(0, 0.5f, 0);
        // A frequency gain of zero is the resting state; the shake tests expect it, and the
        // amplitude of 0.4, to return after a shake.
        Main.Noise = new NoiseSettings { Profile = NoiseProfile.Handheld(), AmplitudeGain = 0.4f, FrequencyGain = 0f };
        mainObject.AddComponent<ImpulseSource>();
        Shake = mainObject.AddComponent<CameraShake>();

        var seqObject = new SceneObject("Sequence Camera");
        SequenceCam = seqObject.AddComponent<VirtualCamera>();
        SequenceCam.Priority = 20;
        SequenceCam.FieldOfView = 30f;
        // Starts disabled, so its priority of 20 does not take the view from the follow camera.
        SequenceCam.Enabled = false;

        var rig = new SceneObject("Camera Rig");
        rig.SetActive(false);
        Controller = rig.AddComponent<CameraController>();
        Controller.vCamMain = Main;
        Controller.sequenceCam = SequenceCam;
        Controller._yDampDefault = 0.5f;
        Controller._yDampForLadderMovement = 2f;
        configure?.Invoke(Controller);
        rig.SetActive(true);
        // Runs one frame so that start-up work is done and the recorded defaults can be read at
        // once.
        Run.Step();
    }

    public void Dispose() => Run.Dispose();
}
