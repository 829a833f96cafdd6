using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Content;
using Lorestone.Engine.Input;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Game.Startup;

namespace Lorestone.Bench.Game;

/// <summary>
/// One frame of the character on the playground's first ladder, headless, pushed up and down in turn
/// under scripted input: rung steps started and followed, their animation events and step ends, the
/// climb over the top and the climb back down from the ledge, the ladder rays.
/// </summary>
[MemoryDiagnoser]
public class LadderFrameBenchmark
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
        _runtime.Scenes.LoadNow("90_Playground");
        for (int i = 0; i < 240; i++) _runtime.RunFrame(FrameSeconds);
        var states = GameService.Instance!.CharacterStates!;
        states.Transform.Position = new System.Numerics.Vector3(15.95f, 0.01f, 0f);
        states.GetComponent<PhysicsBody>()!.MovePosition(new System.Numerics.Vector2(15.95f, 0.01f));
        _asset = GameService.Instance!.InputHandler!.GetPlayerInput()!.Actions!;
        for (int i = 0; i < 30; i++) _runtime.RunFrame(FrameSeconds);
        _keys.MoveAction(_asset, "Move", System.Numerics.Vector2.UnitY);
        for (int i = 0; i < 120; i++) _runtime.RunFrame(FrameSeconds); // on the ladder, climbing
    }

    [Benchmark]
    public void Frame()
    {
        // Up for four seconds (over the top onto the ledge), then down for four (back down the ladder).
        if (++_frame % 240 == 0) _keys.MoveAction(_asset, "Move", (_frame / 240) % 2 == 0 ? System.Numerics.Vector2.UnitY : -System.Numerics.Vector2.UnitY);
        _runtime.RunFrame(FrameSeconds);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
