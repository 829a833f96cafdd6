using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Game.Startup;

namespace Lorestone.Bench.Game;

/// <summary>
/// The glowing caves on the standard engine, headless: one frame of play with the character walking
/// through the crystal hall (after the elevator's arrival), and the whole scene loaded from its file.
/// </summary>
[MemoryDiagnoser]
public class CaveRegionBenchmark
{
    private const string Scene = "12_Region-Cave";
    private const float FrameSeconds = 1f / 60f;
    private EngineRuntime _runtime = null!;
    private ScriptedInputDevice _keys = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = StandardSystems.AddTo(new EngineRuntime(new HeadlessPlatform(), new RuntimeOptions { LogToConsole = false, PreferencesFile = Path.GetTempFileName() }));
        _keys = ScriptedInputDevice.Keyboard();
        _runtime.Context.RequireSystem<InputSystem>().AddDevice(_keys);
        var content = new ContentLoader(ContentLoader.FindRoot() ?? throw new InvalidOperationException("no content folder"));
        _runtime.Scenes.AddSource(new ContentSceneSource(content));
        GameBoot.Start(content);
        _runtime.Scenes.LoadNow(Scene);
        // The ride down and the second in the cabin, then control.
        for (int i = 0; i < 60 * 9; i++) _runtime.RunFrame(FrameSeconds);
        var asset = GameService.Instance!.InputHandler!.GetPlayerInput()!.Actions!;
        Teleport(2f);
        _keys.MoveAction(asset, "Move", Vector2.UnitX);
        for (int i = 0; i < 120; i++) _runtime.RunFrame(FrameSeconds);
    }

    [Benchmark]
    public void WalkingFrame()
    {
        if (++_frame % 600 == 0) Teleport(2f); // back to the hall's start before the chasm
        _runtime.RunFrame(FrameSeconds);
    }

    [Benchmark]
    public void LoadScene()
    {
        _runtime.Scenes.LoadNow(Scene);
        _runtime.RunFrame(FrameSeconds);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    private static void Teleport(float x)
    {
        var states = GameService.Instance!.CharacterStates!;
        states.Transform.Position = new Vector3(x, 0.01f, 0f);
        states.GetComponent<PhysicsBody>()!.MovePosition(new Vector2(x, 0.01f));
    }
}
