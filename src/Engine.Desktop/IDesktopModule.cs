using Lorestone.Engine.Runtime;

namespace Lorestone.Engine.Desktop;

/// <summary>
/// A piece of the desktop backend (graphics, input devices, audio output...) that the host starts
/// after the window opens and calls around each frame.
/// </summary>
public interface IDesktopModule
{
    /// <summary>The window is open; connect to the runtime (add devices, systems, outputs).</summary>
    void Start(DesktopHost host, EngineRuntime runtime);

    /// <summary>Before the runtime's frame (devices read the window's input here).</summary>
    void BeforeFrame() { }

    /// <summary>After the runtime drew the frame and before it is shown (overlays, captures).</summary>
    void AfterDraw() { }

    /// <summary>The window is about to close.</summary>
    void Stop() { }
}
