using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>
/// A texture cameras draw into and sprites or images then show. Its owner creates it and releases it
/// when done (<see cref="Release"/>); a released texture can be created again.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.Rgba8)
    {
        RequestedWidth = Math.Max(1, width);
        RequestedHeight = Math.Max(1, height);
        DepthBits = depthBits;
        Format = format;
    }

    /// <summary>The size asked for; the device may clamp it.</summary>
    public int RequestedWidth { get; }

    /// <summary>The size asked for; the device may clamp it.</summary>
    public int RequestedHeight { get; }

    /// <summary>Depth buffer bits; 2D drawing needs none.</summary>
    public int DepthBits { get; }

    /// <summary>The pixel format.</summary>
    public RenderTextureFormat Format { get; }

    /// <summary>True once the device holds it.</summary>
    public bool IsCreated => IsValid;

    /// <summary>Creates it on the current runtime's graphics device; false (and a log line) when there is none.</summary>
    public bool Create()
    {
        if (IsCreated) return true;
        var device = EngineContext.Current?.GetSystem<RenderSystem>()?.Device;
        if (device is null)
        {
            EngineContext.Current?.Log.Write(LogLevel.Warning, nameof(RenderTexture), $"No graphics device to create '{Name}' on.");
            return false;
        }
        device.CreateRenderTexture(this);
        return IsCreated;
    }

    /// <summary>Frees the device memory; cameras drawing into it stop until it is created again.</summary>
    public void Release() => Destroy();
}
