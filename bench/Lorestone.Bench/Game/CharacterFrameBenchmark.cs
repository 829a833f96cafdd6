using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Content;
using Lorestone.Engine.Input;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Game.Startup;

namespace Lorestone.Bench.Game;

/// <summary>
/// One frame of the character playground on the standard engine, headless, while the character
/// walks back and forth under scripted input (input routing, movement, collision rays, animation,
/// footstep sounds and dust, shadow, camera). Measured after the rig's start-up measurements.
/// </summary>
[MemoryDiagnoser]
public class CharacterFrameBenchmark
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
        _asset = GameService.Instance!.InputHandler!.GetPlayerInput()!.Actions!;
        _keys.MoveAction(_asset, "Move", System.Numerics.Vector2.UnitX);
        for (int i = 0; i < 120; i++) _runtime.RunFrame(FrameSeconds); // walking, footsteps playing
    }

    [Benchmark]
    public void Frame()
    {
        // Turn every two seconds, so walking, stopping and turning all take part.
        if (++_frame % 120 == 0) _keys.MoveAction(_asset, "Move", (_frame / 120) % 2 == 0 ? System.Numerics.Vector2.UnitX : -System.Numerics.Vector2.UnitX);
        _runtime.RunFrame(FrameSeconds);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
