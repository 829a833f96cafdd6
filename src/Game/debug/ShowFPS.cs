using Lorestone.Engine.Core;
using Lorestone.Engine.UI;
using Lorestone.Game.Input;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Debug;

/// <summary>Shows the frame rate and the kind of device (development builds), refreshed every <see cref="_hudRefreshRate"/> seconds.</summary>
public sealed class ShowFPS : Behaviour
{
    public TextLabel? Text;
    [EditorField] private float _hudRefreshRate = 1f;
    private float _timer;

    // The text is rebuilt only when what it shows changes, so a steady rate costs nothing.
    private int _shownFps = -1;
    private DeviceHandler.DeviceType _shownDevice;

    protected override void OnUpdate()
    {
        float now = GameTime.UnscaledTime;
        if (now <= _timer) return;
        float dt = GameTime.UnscaledDeltaTime;
        int fps = dt > 0f ? (int)(1f / dt) : 0;
        var device = GameService.Instance?.InputHandler?.DeviceHandler is { } handler ? handler.CurrentDevice : DeviceHandler.DeviceType.PC;
        if (Text != null && (fps != _shownFps || device != _shownDevice))
        {
            _shownFps = fps;
            _shownDevice = device;
            Text.Text = "FPS: " + fps + "<br>Device: " + device;
        }
        _timer = now + _hudRefreshRate;
    }
}
