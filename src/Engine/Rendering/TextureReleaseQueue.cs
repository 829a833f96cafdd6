using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Lorestone.Engine.Rendering;

/// <summary>
/// Device textures whose <see cref="Texture"/> was collected while it still held pixels. The
/// collector's finaliser thread may not touch the device, so it leaves the handle here and the render
/// system frees it on the game's thread.
/// </summary>
internal static class TextureReleaseQueue
{
    private static readonly ConditionalWeakTable<IGraphicsDevice, ConcurrentQueue<int>> s_pending = new();

    public static void Enqueue(IGraphicsDevice device, int handle) =>
        s_pending.GetValue(device, static _ => new ConcurrentQueue<int>()).Enqueue(handle);

    /// <summary>Frees what was left for <paramref name="device"/>; returns how many textures that was.</summary>
    public static int Drain(IGraphicsDevice device)
    {
        if (!s_pending.TryGetValue(device, out var queue) || queue.IsEmpty) return 0;
        int freed = 0;
        while (queue.TryDequeue(out int handle))
        {
            var orphan = new Texture();
            orphan.Bind(device, handle, 0, 0);
            device.DestroyTexture(orphan);
            freed++;
        }
        return freed;
    }
}
