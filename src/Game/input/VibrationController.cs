using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Input;

/// <summary>
/// Rumbles the pad in use on request (a landing, a rumbling door), only while the player plays with
/// a pad. A pad or backend that cannot rumble is said once and then left alone.
/// </summary>
public sealed class VibrationController : Behaviour
{
    /// <summary>Speed of the low-frequency motor, 0 to 1.</summary>
    public float LowFreq = 0.4f;

    /// <summary>Speed of the high-frequency motor, 0 to 1.</summary>
    public float HighFreq = 0.2f;

    [NotSaved] private DeviceHandler? _deviceHandler;
    [NotSaved] private bool _toldCannotRumble;

    /// <summary>True while the motors were last set running by this controller.</summary>
    public bool Rumbling { get; private set; }

    protected override void OnStart() => _deviceHandler = GameService.Instance?.InputHandler?.DeviceHandler;

    protected override void OnDestroy()
    {
        if (Rumbling) InputSystem.Current?.ResetHaptics(); // a destroyed source must not leave the pad buzzing
    }

    public void Vibrate()
    {
        if (OnGamepad()) VibrateGamepad();
    }

    /// <summary>Sets the current pad's motors; they run until stopped.</summary>
    public void VibrateGamepad()
    {
        var input = InputSystem.Current;
        bool ok = input is not null && input.SetMotorSpeeds(Math.Clamp(LowFreq, 0f, 1f), Math.Clamp(HighFreq, 0f, 1f));
        Rumbling = ok;
        if (!ok && !_toldCannotRumble)
        {
            _toldCannotRumble = true;
            Log.Info("This pad cannot rumble here; vibration stays off", this);
        }
    }

    public void StopVibration()
    {
        if (!OnGamepad()) return;
        InputSystem.Current?.ResetHaptics();
        Rumbling = false;
    }

    private bool OnGamepad()
    {
        if (_deviceHandler == null) _deviceHandler = GameService.Instance?.InputHandler?.DeviceHandler;
        return _deviceHandler != null && _deviceHandler.CurrentInput == DeviceHandler.InputType.GAMEPAD;
    }
}
