namespace Lorestone.Engine.Desktop;

/// <summary>The desktop backend's modules, in start order: each subsystem's device side adds itself here.</summary>
public static class DesktopModules
{
    public static DesktopHost AddTo(DesktopHost host)
    {
        host.Add(new Audio.AudioDesktopModule());
        host.Add(new Rendering.RenderingDesktopModule());
        host.Add(new Text.TextDesktopModule());
        host.Add(new Input.RaylibInputModule());
        host.Add(new Physics.PhysicsDebugView());
        return host;
    }
}
