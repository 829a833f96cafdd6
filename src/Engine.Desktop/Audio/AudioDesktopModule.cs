using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Raylib_cs;

namespace Lorestone.Engine.Desktop.Audio;

/// <summary>
/// Opens the sound device and streams the audio system's mix to it from the mix thread; with no
/// device the game runs silently (the mix thread still keeps the sounds' time).
/// </summary>
public sealed class AudioDesktopModule : IDesktopModule
{
    private RaylibAudioOutput? _output;
    private AudioSystem? _audio;
    private bool _deviceOpen;

    public void Start(DesktopHost host, EngineRuntime runtime)
    {
        var audio = runtime.Context.GetSystem<AudioSystem>();
        if (audio is null) return;
        _audio = audio;
        Raylib.InitAudioDevice();
        _deviceOpen = Raylib.IsAudioDeviceReady();
        if (_deviceOpen)
        {
            _output = new RaylibAudioOutput();
            if (_output.IsOpen)
            {
                audio.Output = _output;
                audio.StartMixThread();
                runtime.Log.Write(LogLevel.Info, nameof(AudioDesktopModule), $"Sound device open: {AudioFormat.SampleRate} Hz stereo, {RaylibAudioOutput.BufferFrames}-frame buffers");
                return;
            }
            _output.Dispose();
            _output = null;
        }
        audio.Output = new NullAudioOutput();
        audio.StartMixThread();
        runtime.Log.Write(LogLevel.Info, nameof(AudioDesktopModule), "No sound device: the game runs silently");
    }

    public void Stop()
    {
        // The mix thread writes to the stream: it stops before the stream closes.
        _audio?.StopMixThread();
        _audio = null;
        _output?.Dispose();
        _output = null;
        if (_deviceOpen) Raylib.CloseAudioDevice();
        _deviceOpen = false;
    }
}
