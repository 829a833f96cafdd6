using Lorestone.Engine.Core;
using Lorestone.Engine.Input;

namespace Lorestone.Showcase;

/// <summary>
/// With LORESTONE_DEMO_PAD=scripted, plugs a scripted pad in and plays a few presses into the menu
/// (down to the slider, right twice, down to the toggle, south to flip it), to show a pad driving it
/// where none is attached.
/// </summary>
public sealed class UiDemoPadScript : Behaviour
{
    private static readonly (string Control, float At)[] s_presses =
    {
        ("dpad/down", 1.0f), ("dpad/down", 1.5f), ("dpad/down", 2.0f),
        ("dpad/right", 2.5f), ("dpad/right", 3.0f), ("dpad/down", 3.5f), ("buttonSouth", 4.0f),
    };

    private ScriptedInputDevice? _pad;
    private float _time;
    private int _next;
    private string? _held;
    private float _releaseAt;

    protected override void OnStart()
    {
        if (Environment.GetEnvironmentVariable("LORESTONE_DEMO_PAD") != "scripted" || InputSystem.Current is not { } input)
        {
            Enabled = false;
            return;
        }
        input.AddDevice(_pad = ScriptedInputDevice.Gamepad("Scripted Xbox Controller"));
    }

    protected override void OnUpdate()
    {
        if (_pad is null) return;
        _time += GameTime.UnscaledDeltaTime;
        if (_held is not null && _time >= _releaseAt)
        {
            _pad.Release(_held);
            _held = null;
        }
        if (_held is null && _next < s_presses.Length && _time >= s_presses[_next].At)
        {
            _held = s_presses[_next].Control;
            _pad.Press(_held);
            _releaseAt = _time + 0.15f;
            _next++;
        }
    }
}
