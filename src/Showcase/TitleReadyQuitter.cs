using Lorestone.Engine.Core;
using Lorestone.Engine.UI;
using Lorestone.Game.Menus;

namespace Lorestone.Showcase;

/// <summary>Ends the program the frame the title's menu answers input, writing how long that took (for timing a launch).</summary>
public sealed class TitleReadyQuitter : Behaviour
{
    [NotSaved] private StartMenuController? _menu;
    [NotSaved] private UIGroup? _start;
    [NotSaved] private bool _done;

    protected override void OnStart()
    {
        _menu = Objects.FindFirst<StartMenuController>();
        _start = Objects.Find("/Menu/Start")?.GetComponent<UIGroup>();
    }

    protected override void OnUpdate()
    {
        if (_done || _menu == null || _start == null || _menu.InTransition || !_start.Interactable) return;
        _done = true;
        // From the operating system's start of the process: the host, the window, the content, the first frames.
        double seconds = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
        Log.Info($"Title interactive {seconds:0.000} s after launch (frame {GameTime.FrameCount})", this);
        App.Quit();
    }
}
