namespace Lorestone.Engine.Audio;

/// <summary>
/// An output whose <see cref="IAudioOutput.Write"/> waits until the device has room, so the mix
/// thread is paced by the device's clock rather than by its own.
/// </summary>
public interface IBlockingAudioOutput : IAudioOutput
{
}
