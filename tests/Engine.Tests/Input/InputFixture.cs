/*
 * Sets up the headless runtime that the input tests share, so a test only scripts devices, steps
 * frames and checks results. The constructor starts the runner, adds the input system and then
 * connects the devices. AddPlayer builds an object whose PlayerInput runs on a given or freshly
 * loaded asset. Scripted presses take effect on the next Step, and Dispose shuts the runner down.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Input;

/// <summary>A headless runtime with an input system, a scripted keyboard, mouse and pad, and the game's input asset.</summary>
internal sealed class InputFixture : IDisposable
{
    /// <summary>
    /// The pad's name decides its family and so its scheme. With withPad false the Pad still
    /// exists, but it is not connected.
    /// </summary>
    public InputFixture(string? preferencesFile = null, string padName = "Sony Interactive Entertainment Wireless Controller", bool withPad = true)
    {
        Runner = new HeadlessRunner(new RuntimeOptions { LogToConsole = false, PreferencesFile = preferencesFile });
        System = Runner.Runtime.AddSystem(new InputSystem());
        // Keyboard and Mouse come from property initializers, which run before this body. Pad
        // depends on padName and so has to be created here.
        System.AddDevice(Keyboard);
        System.AddDevice(Mouse);
        Pad = ScriptedInputDevice.Gamepad(padName);
        if (withPad) System.AddDevice(Pad);
    }

    public HeadlessRunner Runner { get; }
    public InputSystem System { get; }
    public ScriptedInputDevice Keyboard { get; } = ScriptedInputDevice.Keyboard();
    public ScriptedInputDevice Mouse { get; } = ScriptedInputDevice.Mouse();
    public ScriptedInputDevice Pad { get; }
    public Logger Log => Runner.Context.Log;

    /// <summary>The game's asset for mouse, keyboard and pads, freshly loaded.</summary>
    public static InputActionAsset LoadDefaultAsset() => LoadContent("input/Default.input.yaml");

    /// <summary>
    /// Parse gathers its messages in the list, and a null asset fails the test with those messages
    /// joined, so a broken content file explains itself.
    /// </summary>
    public static InputActionAsset LoadContent(string relative)
    {
        var errors = new List<string>();
        string root = InputAssetFiles.FindContentRoot() ?? throw new InvalidOperationException("no content folder");
        var asset = InputActionAssetLoader.Parse(File.ReadAllText(Path.Combine(root, relative)), relative, errors);
        Assert.True(asset is not null, string.Join("\n", errors));
        return asset!;
    }

    /// <summary>An object with a player input on the game's asset, and the components given.</summary>
    public PlayerInput AddPlayer(InputActionAsset? asset = null, Action<SceneObject>? addComponents = null)
    {
        var obj = new SceneObject("Player");
        addComponents?.Invoke(obj);
        var player = obj.AddComponent<PlayerInput>();
        // Loading a new asset by default keeps overrides and event handlers of one player from
        // reaching another.
        player.SetActions(asset ?? LoadDefaultAsset());
        return player;
    }

    public void Step(int frames = 1) => Runner.Step(frames);

    public void Dispose() => Runner.Dispose();
}
