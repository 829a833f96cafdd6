using Lorestone.Engine.Audio;
using Lorestone.Engine.Core;
using Lorestone.Engine.Runtime;
using Raylib_cs;

namespace Lorestone.Engine.Desktop.Audio;

/// <summary>Opens the sound device and streams the audio system's mix to it; with no device the game runs silently.</summary>
public sealed class AudioDesktopModule : IDesktopModule
{
    private RaylibAudioOutput? _output;
    private bool _deviceOpen;

    public void Start(DesktopHost host, EngineRuntime runtime)
    {
        var audio = runtime.Context.GetSystem<AudioSystem>();
        if (audio is null) return;
        Raylib.InitAudioDevice();
        _deviceOpen = Raylib.IsAudioDeviceReady();
        if (_deviceOpen)
        {
            _output = new RaylibAudioOutput();
            if (_output.IsOpen)
            {
                audio.Output = _output;
                runtime.Log.Write(LogLevel.Info, nameof(AudioDesktopModule), $"Sound device open: {AudioFormat.SampleRate} Hz stereo, {RaylibAudioOutput.BufferFrames}-frame buffers");
                return;
            }
            _output.Dispose();
            _output = null;
        }
        audio.Output = new NullAudioOutput();
        runtime.Log.Write(LogLevel.Info, nameof(AudioDesktopModule), "No sound device: the game runs silently");
    }

    public void Stop()
    {
        _output?.Dispose();
        _output = null;
        if (_deviceOpen) Raylib.CloseAudioDevice();
        _deviceOpen = false;
    }
}
