using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Content;
using Lorestone.Engine.Input;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Game.Startup;

namespace Lorestone.Bench.Game;

/// <summary>
/// One frame of the world gallery on the standard engine, headless, while the character walks back
/// and forth by the mirror pool: the mirror image following it, the one-way stones and platform
/// deciding every frame, the bush, lanterns, sync places, symbols and switches idling around it.
/// </summary>
[MemoryDiagnoser]
public class GalleryFrameBenchmark
{
    private const float FrameSeconds = 1f / 60f;
    private EngineRuntime _runtime = null!;
    private ScriptedInputDevice _keys = null!;
    private InputActionAsset _asset = null!;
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
        if (!_runtime.Scenes.LoadNow("91_GalleryWorld")) throw new InvalidOperationException("the gallery did not load");
        for (int i = 0; i < 240; i++) _runtime.RunFrame(FrameSeconds);
        var states = GameService.Instance!.CharacterStates!;
        states.Transform.Position = new Vector3(47.6f, 0.01f, 0f);
        states.GetComponent<PhysicsBody>()!.MovePosition(new Vector2(47.6f, 0.01f));
        for (int i = 0; i < 60; i++) _runtime.RunFrame(FrameSeconds);
        _asset = GameService.Instance!.InputHandler!.GetPlayerInput()!.Actions!;
        _keys.MoveAction(_asset, "Move", Vector2.UnitX);
        for (int i = 0; i < 180; i++) _runtime.RunFrame(FrameSeconds); // into the pool: the mirror image walks
    }

    [Benchmark]
    public void Frame()
    {
        // Turn every three seconds, so the walk stays by the pool and the image turns with it.
        if (++_frame % 180 == 0) _keys.MoveAction(_asset, "Move", (_frame / 180) % 2 == 0 ? Vector2.UnitX : -Vector2.UnitX);
        _runtime.RunFrame(FrameSeconds);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
