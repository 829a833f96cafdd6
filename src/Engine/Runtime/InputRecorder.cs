using System.Globalization;
using System.Text;
using System.Text.Json;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;

namespace Lorestone.Engine.Runtime;

/// <summary>
/// Writes a run's input to a recording (<see cref="InputRecording"/>) as it is played: each frame's
/// real seconds, the devices coming and going, every slot that changed and every action raised.
/// Attach it before the first scene loads; <see cref="Finish"/> writes the end state and the checksum,
/// <see cref="FinishAfterCrash"/> does the same for a run an exception ended. Every
/// <see cref="InputRecording.ChunkFrames"/> frames a checkpoint with the running checksum is written
/// and flushed, so a run that is killed outright still leaves every whole chunk before the cut.
/// Recording a frame allocates nothing: numbers are formatted into a buffer the writer copies.
/// </summary>
public sealed class InputRecorder : EngineSystem, IInputTap
{
    private readonly EngineRuntime _runtime;
    private readonly string _path;
    private readonly ChecksumStream _stream;
    private readonly StreamWriter _writer;
    private readonly char[] _hex = new char[64];
    private readonly object _closing = new();
    private readonly List<(IInputDevice Device, int Id, float[] Last)> _devices = new();
    private readonly List<(int Id, bool Added, IInputDevice Device)> _pending = new();
    private readonly char[] _number = new char[32];
    private InputSystem? _input;
    private int _nextId = 1;
    private int _frames;
    private bool _focused = true;
    private bool _finished;

    private readonly int _chunkFrames;

    /// <summary>Opens the file and writes the header; throws an IO error when the file cannot be written.</summary>
    public InputRecorder(EngineRuntime runtime, string path, InputRecording header, int chunkFrames = InputRecording.ChunkFrames)
    {
        _chunkFrames = Math.Max(1, chunkFrames);
        _runtime = runtime;
        _path = path;
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        _stream = new ChecksumStream(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
        _writer = new StreamWriter(_stream, new UTF8Encoding(false)) { NewLine = "\n" };
        _writer.WriteLine($"{InputRecording.Magic} {InputRecording.FormatVersion}");
        _writer.WriteLine("version " + OneLine(header.GameVersion));
        _writer.WriteLine("scene " + OneLine(header.Scene));
        _writer.WriteLine("character " + OneLine(header.Character));
        _writer.WriteLine("seed " + header.Seed.ToString(CultureInfo.InvariantCulture));
        _writer.WriteLine("step " + runtime.Time.FixedDeltaTime.ToString("R", CultureInfo.InvariantCulture));
        _writer.WriteLine("development " + (runtime.Context.App.IsDevelopmentBuild ? "1" : "0"));
        _writer.WriteLine($"screen {header.ScreenWidth.ToString(CultureInfo.InvariantCulture)} {header.ScreenHeight.ToString(CultureInfo.InvariantCulture)}");
        foreach (var (kind, key, value) in header.Preferences)
            _writer.WriteLine("pref " + JsonSerializer.Serialize(new[] { kind, key, value }));
    }

    /// <summary>Runs before the input system reads the devices.</summary>
    public override int Order => -2000;

    /// <summary>Frames recorded so far.</summary>
    public int Frames => _frames;

    protected override void OnAttached()
    {
        _input = Context.GetSystem<InputSystem>();
        if (_input is null)
        {
            Context.Log.Write(LogLevel.Error, nameof(InputRecorder), "The runtime has no input system; nothing is recorded.");
            return;
        }
        _input.Tap = this;
        foreach (var d in _input.Devices)
            if (d is not ReplayInputDevice and not MouseTouchscreen) WriteDevice(Track(d), d);
        _writer.WriteLine("begin");
        Checkpoint();
        _focused = _runtime.Focused;
    }

    protected override void PollInput()
    {
        if (_finished) return;
        // The frames before this one are whole now.
        if (_frames > 0 && _frames % _chunkFrames == 0) Checkpoint();
        _frames++;
        _writer.Write("f ");
        WriteInt(_frames);
        _writer.Write(' ');
        WriteFloat(Context.Time.UnscaledDeltaTime);
        _writer.WriteLine();
        if (_runtime.Focused != _focused)
        {
            _focused = _runtime.Focused;
            _writer.WriteLine(_focused ? "focus 1" : "focus 0");
        }
        // Devices that came or went since the last frame belong to this one: the replay adds them here.
        for (int i = 0; i < _pending.Count; i++)
        {
            var (id, added, device) = _pending[i];
            if (added) WriteDevice(id, device);
            else
            {
                _writer.Write("- ");
                WriteInt(id);
                _writer.WriteLine();
            }
        }
        _pending.Clear();
    }

    public void DeviceAdded(IInputDevice device)
    {
        if (_finished || device is ReplayInputDevice) return;
        _pending.Add((Track(device), true, device));
    }

    public void DeviceRemoved(IInputDevice device)
    {
        if (_finished) return;
        for (int i = 0; i < _devices.Count; i++)
        {
            if (!ReferenceEquals(_devices[i].Device, device)) continue;
            _pending.Add((_devices[i].Id, false, device));
            _devices.RemoveAt(i);
            return;
        }
    }

    public void DeviceRead(IInputDevice device, ReadOnlySpan<float> slots)
    {
        if (_finished) return;
        for (int i = 0; i < _devices.Count; i++)
        {
            var (d, id, last) = _devices[i];
            if (!ReferenceEquals(d, device)) continue;
            for (int k = 0; k < slots.Length && k < last.Length; k++)
            {
                float v = slots[k];
                if (BitConverter.SingleToInt32Bits(v) == BitConverter.SingleToInt32Bits(last[k])) continue;
                last[k] = v;
                _writer.Write("d ");
                WriteInt(id);
                _writer.Write(' ');
                WriteInt(k);
                _writer.Write(' ');
                WriteFloat(v);
                _writer.WriteLine();
            }
            return;
        }
    }

    public void ActionRaised(InputAction action, InputActionPhase phase)
    {
        if (_finished) return;
        _writer.Write("a ");
        if (action.Map is { } map)
        {
            _writer.Write(map.Name);
            _writer.Write('/');
        }
        _writer.Write(action.Name);
        _writer.WriteLine(PhaseName(phase));
    }

    /// <summary>Writes the end state and the closing checksum, and closes the file; true when it was written.</summary>
    public bool Finish(string endState) => Close(InputRecording.EndingClosed, endState);

    /// <summary>
    /// Closes the recording of a run that <paramref name="error"/> ended, in the frame it happened in:
    /// the exception's type and message, the state reached and the checksum; true when it was written.
    /// </summary>
    public bool FinishAfterCrash(Exception error, string endState) =>
        Close(InputRecording.EndingCrashed + " " + error.GetType().FullName + ": " + error.Message, endState);

    private bool Close(string ending, string endState)
    {
        // A crash on another thread may close the file while a frame is being written; the first to come closes it.
        lock (_closing)
        {
            if (_finished) return false;
            _finished = true;
        }
        if (_input is not null && ReferenceEquals(_input.Tap, this)) _input.Tap = null;
        try
        {
            _writer.Write("ending ");
            _writer.WriteLine(OneLine(ending));
            _writer.Write("end ");
            WriteInt(_frames);
            _writer.Write(' ');
            _writer.WriteLine(OneLine(endState));
            _writer.Flush();
            int n = _stream.CurrentChecksum(_hex);
            _writer.Write(InputRecording.ChecksumTag);
            _writer.Write(_hex, 0, n);
            _writer.WriteLine();
            _writer.Dispose();
            Context.Log.Write(LogLevel.Info, nameof(InputRecorder), $"Recorded {_frames} frames to {Path.GetFullPath(_path)}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Context.Log.Write(LogLevel.Error, nameof(InputRecorder), $"The recording {_path} could not be closed: {e.Message}");
            return false;
        }
    }

    // "c N hex": the frames up to N are whole, and hex is the checksum of every byte before this line.
    private void Checkpoint()
    {
        _writer.Flush();
        int n = _stream.CurrentChecksum(_hex);
        _writer.Write(InputRecording.CheckpointTag);
        WriteInt(_frames);
        _writer.Write(' ');
        _writer.Write(_hex, 0, n);
        _writer.WriteLine();
        _writer.Flush();
    }

    protected override void Shutdown()
    {
        // A run that ends without Finish keeps its whole chunks: a replay plays them and says where it ends.
        lock (_closing)
        {
            if (_finished) return;
            _finished = true;
        }
        try { _writer.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    private int Track(IInputDevice device)
    {
        int id = _nextId++;
        _devices.Add((device, id, new float[InputLayout.For(device.Kind).SlotCount]));
        return id;
    }

    private void WriteDevice(int id, IInputDevice device)
    {
        _writer.Write("+ ");
        WriteInt(id);
        _writer.Write(' ');
        _writer.Write(KindName(device.Kind));
        _writer.Write(' ');
        _writer.WriteLine(OneLine(device.Name));
    }

    private void WriteInt(int value)
    {
        value.TryFormat(_number, out int n, default, CultureInfo.InvariantCulture);
        _writer.Write(_number, 0, n);
    }

    private void WriteFloat(float value)
    {
        value.TryFormat(_number, out int n, "R", CultureInfo.InvariantCulture);
        _writer.Write(_number, 0, n);
    }

    private static string KindName(InputDeviceKind kind) => kind switch
    {
        InputDeviceKind.Keyboard => nameof(InputDeviceKind.Keyboard),
        InputDeviceKind.Mouse => nameof(InputDeviceKind.Mouse),
        InputDeviceKind.Gamepad => nameof(InputDeviceKind.Gamepad),
        _ => nameof(InputDeviceKind.Touchscreen),
    };

    private static string PhaseName(InputActionPhase phase) => phase switch
    {
        InputActionPhase.Started => " started",
        InputActionPhase.Performed => " performed",
        _ => " canceled",
    };

    private static string OneLine(string s) => s.Replace('\n', ' ').Replace('\r', ' ');
}
