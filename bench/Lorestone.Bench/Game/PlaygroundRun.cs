using System.Numerics;
using Lorestone.Engine.Content;
using Lorestone.Engine.Input;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Game.Startup;

namespace Lorestone.Bench.Game;

/// <summary>A scene with the character (the playground unless named) on the standard engine, headless, with a scripted keyboard, past the rig's start-up measurements.</summary>
internal sealed class PlaygroundRun : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    /// <param name="scene">The scene to load.</param>
    /// <param name="boot">Boot as the game does first (settings asset, loading screen).</param>
    /// <param name="settleFrames">Frames run after the load, before the player's actions are looked up.</param>
    /// <param name="development">Run as a development build (the testing aids are there).</param>
    public PlaygroundRun(string scene = "90_Playground", bool boot = false, int settleFrames = 240, bool development = false)
    {
        Runtime = StandardSystems.AddTo(new EngineRuntime(new HeadlessPlatform(), new RuntimeOptions { LogToConsole = false, PreferencesFile = Path.GetTempFileName(), DevelopmentBuild = development }));
        Keys = ScriptedInputDevice.Keyboard();
        Runtime.Context.RequireSystem<InputSystem>().AddDevice(Keys);
        var content = new ContentLoader(ContentLoader.FindRoot() ?? throw new InvalidOperationException("no content folder"));
        Runtime.Scenes.AddSource(new ContentSceneSource(content));
        if (boot) GameBoot.Start(content);
        if (!Runtime.Scenes.LoadNow(scene)) throw new InvalidOperationException($"scene '{scene}' did not load");
        Frames(settleFrames);
        Asset = GameService.Instance!.InputHandler!.GetPlayerInput()!.Actions!;
    }

    private int _paced;

    public EngineRuntime Runtime { get; }
    public ScriptedInputDevice Keys { get; }
    public InputActionAsset Asset { get; }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.RunFrame(FrameSeconds);
    }

    /// <summary>Puts the character somewhere (its body too).</summary>
    public void Place(float x, float y)
    {
        var states = GameService.Instance!.CharacterStates!;
        states.Transform.Position = new Vector3(x, y, 0f);
        states.GetComponent<Lorestone.Engine.Physics.PhysicsBody>()!.MovePosition(new Vector2(x, y));
    }

    /// <summary>Pushes the move action in a direction (zero lets go).</summary>
    public void Move(Vector2 direction) => Keys.MoveAction(Asset, "Move", direction);

    /// <summary>Runs one frame, turning the move round (forward, then back) every <paramref name="period"/> frames.</summary>
    public void PacedFrame(int period, Vector2 forward)
    {
        if (++_paced % period == 0) Move((_paced / period) % 2 == 0 ? forward : -forward);
        Frames(1);
    }

    public void Dispose() => Runtime.Dispose();
}
