using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>An image on the graphics device. Created through <see cref="IGraphicsDevice"/>; the device fills in its handle.</summary>
public class Texture : Asset
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; internal set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; internal set; }

    /// <summary>The device's id for the texture; 0 when it holds none.</summary>
    public int Handle { get; internal set; }

    /// <summary>The device that owns the handle.</summary>
    public IGraphicsDevice? Device { get; internal set; }

    /// <summary>Sampling outside 0..1.</summary>
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>True while the texture holds pixels on a device.</summary>
    public bool IsValid => Handle != 0 && Device is not null;

    /// <summary>Width over height (1 when empty).</summary>
    public float Aspect => Height > 0 ? (float)Width / Height : 1f;

    // A texture dropped while holding pixels (its scene unloaded, say) hands them back to the device.
    ~Texture()
    {
        if (Handle != 0 && Device is { } d) TextureReleaseQueue.Enqueue(d, Handle);
    }

    /// <summary>Frees the pixels on the device; the object can be dropped afterwards.</summary>
    public void Destroy()
    {
        if (Device is { } d && Handle != 0) d.DestroyTexture(this);
        Handle = 0;
    }

    /// <summary>Sets the device side of the texture; devices call this when they create or free one.</summary>
    public void Bind(IGraphicsDevice? device, int handle, int width, int height)
    {
        Device = device;
        Handle = handle;
        Width = width;
        Height = height;
    }
}
