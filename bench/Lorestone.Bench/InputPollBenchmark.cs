using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Runtime;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Bench;

/// <summary>
/// One frame of the input system with the game's asset: a keyboard, a mouse and a pad polled, both
/// maps' actions run, and the player's receivers called while the stick sweeps (a new Move value
/// every frame). The frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class InputPollBenchmark
{
    private HeadlessRunner _runner = null!;
    private ScriptedInputDevice _pad = null!;
    private int _frame;

    /// <summary>Counts Move values so the receiver's work is not optimised away.</summary>
    public sealed class MoveSink : Behaviour
    {
        public float Sum;
        public void OnMove(InputValue v) => Sum += v.Vector.X;
        public void OnJump() => Sum += 1f;
    }

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner(new RuntimeOptions { LogToConsole = false });
        var input = _runner.Runtime.AddSystem(new InputSystem());
        input.AddDevice(ScriptedInputDevice.Keyboard());
        input.AddDevice(ScriptedInputDevice.Mouse());
        _pad = ScriptedInputDevice.Gamepad("DualSense Wireless Controller");
        input.AddDevice(_pad);
        var player = new SceneObject("Player");
        player.AddComponent<MoveSink>();
        var pi = player.AddComponent<PlayerInput>();
        pi.SetActions(InputAssetFiles.Load("input/Default.input.yaml") ?? throw new InvalidOperationException("content/input not found"));
        _pad.Press("buttonSouth");
        _runner.Step(3); // switch to the pad's scheme and build the receiver tables once
        _pad.Release("buttonSouth");
        _runner.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _runner.Dispose();

    [Benchmark(Baseline = true)]
    public void IdleFrame() => _runner.Step();

    [Benchmark]
    public void StickSweepFrame()
    {
        _frame++;
        float a = (_frame % 360) * (MathF.PI / 180f);
        _pad.SetVector("leftStick", new Vector2(MathF.Cos(a), MathF.Sin(a)));
        _pad.Set("buttonSouth", (_frame & 16) != 0 ? 1f : 0f);
        _runner.Step();
    }
}
