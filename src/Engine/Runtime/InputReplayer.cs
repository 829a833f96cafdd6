using Lorestone.Engine.Core;
using Lorestone.Engine.Input;

namespace Lorestone.Engine.Runtime;

/// <summary>
/// Plays a recording back: each frame gets its recorded seconds (through <see cref="IFrameClock"/>),
/// its recorded focus and device changes, and the recorded device values before the input system
/// reads them; the window's own devices are kept out. The actions raised are compared with the
/// recorded ones, so the first frame where the run goes its own way can be named.
/// </summary>
public sealed class InputReplayer : EngineSystem, IInputTap, IFrameClock
{
    private readonly EngineRuntime _runtime;
    private readonly InputRecording _recording;
    private readonly Dictionary<int, ReplayInputDevice> _devices = new();
    private InputSystem? _input;
    private int _clocked;
    private int _played;
    private int _actionIndex;
    private RecordedFrame? _frame;

    private InputReplayer(EngineRuntime runtime, InputRecording recording)
    {
        _runtime = runtime;
        _recording = recording;
    }

    /// <summary>
    /// Readies a fresh runtime (before the first scene) to replay a recording: its preferences are the
    /// recorded ones, the host's focus and devices are ignored, and the recorded devices are added.
    /// The runtime should keep its preferences in memory, so a replay never changes the player's.
    /// </summary>
    public static InputReplayer Attach(EngineRuntime runtime, InputRecording recording)
    {
        var prefs = runtime.Context.Preferences;
        foreach (var (kind, key, value) in recording.Preferences)
            if (!prefs.Import(kind, key, value)) runtime.Log.Write(LogLevel.Warning, nameof(InputReplayer), $"The recorded preference '{key}' could not be set.");
        runtime.Time.FixedDeltaTime = recording.FixedStep;
        runtime.HostFocusIgnored = true;
        return runtime.AddSystem(new InputReplayer(runtime, recording));
    }

    /// <summary>Runs before the input system reads the devices.</summary>
    public override int Order => -2000;

    /// <summary>The recording being played.</summary>
    public InputRecording Recording => _recording;

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => _played;

    /// <summary>Whether every recorded frame has been played.</summary>
    public bool Finished => _played >= _recording.Frames.Count;

    /// <summary>The first difference between the recorded and the replayed actions ("frame 120: ..."), or null.</summary>
    public string? FirstDifference { get; private set; }

    protected override void OnAttached()
    {
        _input = Context.GetSystem<InputSystem>();
        if (_input is null)
        {
            Context.Log.Write(LogLevel.Error, nameof(InputReplayer), "The runtime has no input system; the recording's input goes nowhere.");
            return;
        }
        foreach (var d in _input.Devices.ToArray())
            if (d is not MouseTouchscreen) _input.RemoveDevice(d);
        _input.AcceptDevice = static d => d is ReplayInputDevice;
        _input.Tap = this;
        foreach (var change in _recording.InitialDevices) Apply(change);
    }

    public bool TryNext(float measuredSeconds, out float seconds, out bool last)
    {
        if (_clocked >= _recording.Frames.Count)
        {
            seconds = 0f;
            last = true;
            return false;
        }
        seconds = _recording.Frames[_clocked++].Seconds;
        last = _clocked == _recording.Frames.Count;
        return true;
    }

    protected override void PollInput()
    {
        CheckActionsEnded();
        if (_played >= _recording.Frames.Count)
        {
            _frame = null;
            return;
        }
        var frame = _recording.Frames[_played++];
        _frame = frame;
        _actionIndex = 0;
        if (frame.Focus is bool focus) _runtime.ApplyFocus(focus);
        for (int i = 0; i < frame.Devices.Count; i++) Apply(frame.Devices[i]);
        for (int i = 0; i < frame.Slots.Count; i++)
        {
            var s = frame.Slots[i];
            if (_devices.TryGetValue(s.Device, out var device)) device.SetSlot(s.Slot, s.Value);
        }
    }

    /// <summary>
    /// After the last frame: whether the run ended as recorded (the same end state and the same actions);
    /// <paramref name="report"/> says so in one line, or names the first difference.
    /// </summary>
    public bool Conclude(string endState, out string report)
    {
        CheckActionsEnded();
        _frame = null;
        if (!Finished)
        {
            report = $"the replay stopped after {_played} of {_recording.Frames.Count} frames";
            return false;
        }
        if (_recording.EndsEarly)
        {
            // Nothing recorded to compare with: the state reached is the report.
            report = $"the recording ends early at frame {_played} (it was cut off); the replay stopped there: {endState}" + (FirstDifference is null ? "" : $"; it went its own way at {FirstDifference}");
            return FirstDifference is null;
        }
        if (endState != _recording.EndState)
        {
            report = $"the replay ended elsewhere: recorded '{_recording.EndState}', replayed '{endState}'" + (FirstDifference is null ? "" : $"; it first went its own way at {FirstDifference}");
            return false;
        }
        if (FirstDifference is not null)
        {
            report = "the replay reached the recorded end, but its input went its own way at " + FirstDifference;
            return false;
        }
        report = _recording.Crashed
            ? $"the replay reached frame {_played}, where the recorded run {_recording.Ending}, in the recorded state: {endState}"
            : $"the replay reached the recorded end after {_played} frames: {endState}";
        return true;
    }

    public void DeviceAdded(IInputDevice device) { }

    public void DeviceRemoved(IInputDevice device) { }

    public void DeviceRead(IInputDevice device, ReadOnlySpan<float> slots) { }

    public void ActionRaised(InputAction action, InputActionPhase phase)
    {
        if (_frame is null || FirstDifference is not null) return;
        var expected = _frame.Actions;
        if (_actionIndex >= expected.Count || !Matches(expected[_actionIndex], action, phase))
            FirstDifference = $"frame {_played}: recorded {(_actionIndex < expected.Count ? expected[_actionIndex] : "nothing more")}, replayed {action.Id} {Phase(phase)}";
        _actionIndex++;
    }

    // The frame before had to raise every action it recorded.
    private void CheckActionsEnded()
    {
        if (_frame is null || FirstDifference is not null || _actionIndex >= _frame.Actions.Count) return;
        FirstDifference = $"frame {_played}: recorded {_frame.Actions[_actionIndex]}, replayed nothing more";
    }

    private static bool Matches(string recorded, InputAction action, InputActionPhase phase)
    {
        var span = recorded.AsSpan();
        if (action.Map is { } map)
        {
            if (!span.StartsWith(map.Name, StringComparison.Ordinal) || span.Length <= map.Name.Length || span[map.Name.Length] != '/') return false;
            span = span[(map.Name.Length + 1)..];
        }
        if (!span.StartsWith(action.Name, StringComparison.Ordinal)) return false;
        span = span[action.Name.Length..];
        return span.Length > 1 && span[0] == ' ' && span[1..].SequenceEqual(Phase(phase));
    }

    private static string Phase(InputActionPhase phase) => phase switch
    {
        InputActionPhase.Started => "started",
        InputActionPhase.Performed => "performed",
        _ => "canceled",
    };

    private void Apply(RecordedDeviceChange change)
    {
        if (_input is null) return;
        if (change.Added)
        {
            var device = new ReplayInputDevice(change.Kind, change.Name);
            _devices[change.Device] = device;
            _input.AddDevice(device);
        }
        else if (_devices.Remove(change.Device, out var gone)) _input.RemoveDevice(gone);
    }

    protected override void Shutdown()
    {
        if (_input is null) return;
        if (ReferenceEquals(_input.Tap, this)) _input.Tap = null;
        _input.AcceptDevice = null;
    }
}
