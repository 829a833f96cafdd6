/*
 * Gives the rendering tests a whole engine without a window: a headless runner whose render system
 * draws into a recording device. A test places cameras and sprites, steps the runner, then reads
 * the draws from the device or the complaints from the log. Disposing the rig disposes the runner.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Rendering;

/// <summary>A headless runtime with a render system on a recording device and a main camera at z = -10.</summary>
internal sealed class RenderRig : IDisposable
{
    public RenderRig(bool withCamera = true)
    {
        Runner = new HeadlessRunner();
        Device = new RecordingGraphicsDevice { ScreenWidth = 1280, ScreenHeight = 720 };
        System = Runner.Runtime.AddSystem(new RenderSystem(Device));
        if (withCamera) Camera = AddCamera("Main Camera", new Vector3(0, 0, -10));
    }

    public HeadlessRunner Runner { get; }
    public RecordingGraphicsDevice Device { get; }
    public RenderSystem System { get; }
    public Camera? Camera { get; }

    /// <summary>
    /// Tags every camera it makes as the main one, so a test that adds a second has two objects
    /// with that tag.
    /// </summary>
    public Camera AddCamera(string name, Vector3 position, float fieldOfView = 40f)
    {
        var o = new SceneObject(name) { Tag = Camera.MainCameraTag };
        o.Transform.Position = position;
        var c = o.AddComponent<Camera>();
        c.FieldOfView = fieldOfView;
        return c;
    }

    public SpriteRenderer AddSprite(string name, Vector3 position, Color color, string layer = "Default", int order = 0, float size = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.FromSize(new Vector2(size, size));
        r.Color = color;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>The draws of the last frame that went to a target (null: the screen).</summary>
    public List<RecordedDraw> DrawsInto(RenderTexture? target) => Device.Draws.Where(d => ReferenceEquals(d.Target, target)).ToList();

    /// <summary>
    /// Keeps what was logged at any level but Info. The query runs when it is enumerated, so it
    /// also sees entries written after the call.
    /// </summary>
    public IEnumerable<string> Problems() => Runner.Runtime.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message);

    public void Dispose() => Runner.Dispose();
}
