/*
 * Builds a headless runtime with an input system and scripted devices, then puts the input object
 * together by hand. Events from DeviceHandler and GeneralInputHandler are written to Notes in the
 * order they arrive, and the latest move value is kept in LastMove, so a test presses keys, steps
 * the Runner and compares. The input object stays inactive until its fields and listeners are set,
 * and one frame is stepped before the constructor returns.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Game.Input;

namespace Lorestone.Game.Tests.Input;

/// <summary>An input object as the template builds it, over the game's real action asset, with scripted devices.</summary>
public sealed class InputRig : IDisposable
{
    public InputRig(bool forceTouch = false, bool withMovement = false)
    {
        // Each rig gets a new, empty preferences file, so nothing saved by one test reaches
        // another.
        Runner = new HeadlessRunner(new RuntimeOptions { LogToConsole = false, DevelopmentBuild = forceTouch, PreferencesFile = Path.GetTempFileName() });
        System = Runner.Runtime.AddSystem(new InputSystem());
        Keyboard = ScriptedInputDevice.Keyboard();
        Mouse = ScriptedInputDevice.Mouse();
        System.AddDevice(Keyboard);
        System.AddDevice(Mouse);
        if (forceTouch) System.AddDevice(ScriptedInputDevice.Touchscreen());
        Asset = InputAssetFiles.Load("input/Default.input.yaml")!;

        // Stays null unless asked for, so a test that uses Movement must pass withMovement.
        if (withMovement) Movement = new SceneObject("Character").AddComponent<Lorestone.Game.Character.CharacterMovement>();
        Object = new SceneObject("Input");
        Object.SetActive(false);
        Player = Object.AddComponent<PlayerInput>();
        Player.Actions = Asset;
        Player.LoadStoredBindings = false;
        Player.Enabled = false;
        Devices = Object.AddComponent<DeviceHandler>();
        Devices.GeneralInputActions = Asset;
        Devices.forceTouchInput = forceTouch;
        Handler = Object.AddComponent<GeneralInputHandler>();
        Handler.RunActionReference.Add(new InputActionReference { Asset = Asset, Action = "Default/Run" });
        Handler.ActionHoldReference.Add(new InputActionReference { Asset = Asset, Action = "Default/ActionHold" });
        // Listening starts before activation, so Notes can already hold start-up events; tests
        // clear it before the part they compare.
        Devices.InputTypeChanged += t => Notes.Add("input " + t);
        Devices.GamepadTypeChanged += g => Notes.Add("pad " + g);
        Handler.MoveAction += v => LastMove = v;
        Handler.JumpAction += () => Notes.Add("jump");
        Handler.ActionAction += () => Notes.Add("action");
        Handler.RunAction += r => Notes.Add("run " + r);
        Object.SetActive(true);
        Runner.Step();
    }

    public HeadlessRunner Runner { get; }
    public InputSystem System { get; }
    public ScriptedInputDevice Keyboard { get; }
    public ScriptedInputDevice Mouse { get; }
    public InputActionAsset Asset { get; }
    public SceneObject Object { get; }
    public PlayerInput Player { get; }
    public DeviceHandler Devices { get; }
    public GeneralInputHandler Handler { get; }
    public Lorestone.Game.Character.CharacterMovement? Movement { get; }
    /// <summary>
    /// Entries read like "input MK", "pad XInput", "run True" or plain "jump".
    /// </summary>
    public List<string> Notes { get; } = new();
    public Vector2 LastMove { get; private set; }

    public void Dispose() => Runner.Dispose();
}
