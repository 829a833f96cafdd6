/*
 * Registers the window's input devices with the runtime's InputSystem and keeps the pads up to
 * date. Start adds the fixed devices and scans the pad slots; BeforeFrame repeats the scan, so a
 * pad change is seen before the runtime's frame. The list of added devices lets Stop remove
 * exactly what this module registered. Without an input system, the later calls do nothing.
 */
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Runtime;
using Raylib_cs;

namespace Lorestone.Engine.Desktop.Input;

/// <summary>
/// Connects the window's keyboard, mouse, pads (plugged in and out while the game runs) and, on
/// touch platforms, the touchscreen to the input system.
/// </summary>
public sealed class RaylibInputModule : IDesktopModule
{
    /// <summary>raylib's number of pad slots.</summary>
    public const int PadSlots = 4;

    private readonly RaylibGamepad?[] _pads = new RaylibGamepad?[PadSlots];
    private readonly List<IInputDevice> _added = new();
    private InputSystem? _system;

    public void Start(DesktopHost host, EngineRuntime runtime)
    {
        _system = runtime.Context.GetSystem<InputSystem>();
        if (_system is null)
        {
            runtime.Log.Write(LogLevel.Error, nameof(RaylibInputModule), "The runtime has no input system; the window's input goes nowhere.");
            return;
        }
        Add(new RaylibKeyboard());
        Add(new RaylibMouse());
        if (runtime.Context.App.IsMobile) Add(new RaylibTouchscreen());
        ScanPads();
    }

    public void BeforeFrame() => ScanPads();

    public void Stop()
    {
        if (_system is null) return;
        foreach (var d in _added) _system.RemoveDevice(d);
        _added.Clear();
        // Forgets the pads too; otherwise a scan after another Start would take them as known and
        // not add them.
        Array.Clear(_pads);
    }

    private void Add(IInputDevice device)
    {
        // Callers must have checked that the system is not null, as Start and ScanPads do.
        _system!.AddDevice(device);
        _added.Add(device);
    }

    private void ScanPads()
    {
        if (_system is null) return;
        for (int i = 0; i < PadSlots; i++)
        {
            bool present = Raylib.IsGamepadAvailable(i);
            var known = _pads[i];
            if (present && known is not null) continue;
            if (!present)
            {
                if (known is null) continue;
                // All three records must change together: a stale array entry would hide the pad
                // when it returns, and a stale list entry would make Stop remove it again.
                _system.RemoveDevice(known);
                _added.Remove(known);
                _pads[i] = null;
                continue;
            }
            string name = Raylib.GetGamepadName_(i) ?? "";
            // An unnamed pad is numbered from one, so slot 0 becomes "Gamepad 1".
            if (name.Length == 0) name = $"Gamepad {i + 1}";
            var pad = new RaylibGamepad(i, name);
            _pads[i] = pad;
            Add(pad);
        }
    }
}
