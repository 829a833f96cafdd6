using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Physics;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;
using Lorestone.Game.Sequences;
using Lorestone.Game.Startup;

namespace Lorestone.Bench.Game;

/// <summary>
/// One frame of the sequences gallery on the standard engine, headless, while its door sequence
/// plays over and over (character held, camera blends to the door and back, shake, sound, the
/// waterfall's distance parameter), and one while the character walks through the wide shot.
/// </summary>
[MemoryDiagnoser]
public class GallerySequencesFrameBenchmark
{
    private const float FrameSeconds = 1f / 60f;
    private EngineRuntime _runtime = null!;
    private ScriptedInputDevice _keys = null!;
    private InputActionAsset _asset = null!;
    private Sequencer _door = null!;
    private int _frame;

    [Params("door", "wide")]
    public string Stretch = "door";

    [GlobalSetup]
    public void Setup()
    {
        _runtime = StandardSystems.AddTo(new EngineRuntime(new HeadlessPlatform(), new RuntimeOptions { LogToConsole = false, PreferencesFile = Path.GetTempFileName() }));
        _keys = ScriptedInputDevice.Keyboard();
        _runtime.Context.RequireSystem<InputSystem>().AddDevice(_keys);
        var content = new ContentLoader(ContentLoader.FindRoot() ?? throw new InvalidOperationException("no content folder"));
        _runtime.Scenes.AddSource(new ContentSceneSource(content));
        GameBoot.Start(content);
        _runtime.Scenes.LoadNow("92_GallerySequences");
        for (int i = 0; i < 240; i++) _runtime.RunFrame(FrameSeconds);
        _asset = GameService.Instance!.InputHandler!.GetPlayerInput()!.Actions!;
        _door = Objects.Find("/Door Sequence")!.GetComponent<Sequencer>()!;
        _door._triggerType = SequenceTriggerType.Multiple; // so it can play for as long as the benchmark runs
        Teleport(Stretch == "door" ? 9.8f : 29f);
        _keys.MoveAction(_asset, "Move", Vector2.UnitX);
        for (int i = 0; i < 120; i++) _runtime.RunFrame(FrameSeconds);
    }

    [Benchmark]
    public void Frame()
    {
        if (Stretch == "door")
        {
            if (!_door.isPlaying) _door.StartSequence();
        }
        else if (++_frame % 480 == 0)
        {
            Teleport(29f); // back to the start of the wide shot
        }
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
