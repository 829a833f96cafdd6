using Lorestone.Engine.Animation;
using Lorestone.Engine.Core;

namespace Lorestone.Game.Puzzles;

/// <summary>
/// A door held open by a light row: the switch lights every light and opens the door, the lights go
/// out one by one, and when the last one is out the door shuts again. Getting past it in time keeps
/// it open for good, with the row lit in its solved colour.
/// </summary>
public sealed class TimerDoor : Behaviour
{
    [EditorField] private Timer? _timer = null;
    [EditorField] private Animator? _door = null;
    /// <summary>Seconds each light stays on before the next one goes out.</summary>
    [EditorField] private float _secondsPerLight = 1.2f;
    [EditorField] private string _openTrigger = "Open";
    [EditorField] private string _closeTrigger = "Close";
    /// <summary>Raised when the door shuts on a countdown that ran out.</summary>
    public EditorEvent TimeRanOut = new();
    /// <summary>Raised once, when the character gets past the door in time.</summary>
    public EditorEvent Passed = new();

    private float _untilNext;

    /// <summary>True while the lights count down and the door is open.</summary>
    public bool IsCounting { get; private set; }

    /// <summary>True once the character got past in time.</summary>
    public bool IsSolved { get; private set; }

    protected override void OnStart()
    {
        if (_timer == null) Log.Error(PuzzleReport.Where(this) + ": no light row (_timer) is set", this);
        if (_door == null) Log.Error(PuzzleReport.Where(this) + ": no door animator (_door) is set", this);
        if (!(_secondsPerLight > 0f))
        {
            Log.Warning(PuzzleReport.Where(this) + ": _secondsPerLight must be above 0; 1.2 s is used", this);
            _secondsPerLight = 1.2f;
        }
    }

    /// <summary>The switch: lights the row and opens the door; pressed again while counting, it changes nothing.</summary>
    public void StartCountdown()
    {
        if (IsSolved || IsCounting || _timer == null) return;
        _timer.SetActiveAll();
        if (_door != null) _door.SetTrigger(_openTrigger);
        _untilNext = _secondsPerLight;
        IsCounting = true;
    }

    /// <summary>The area past the door: reached while the lights still count, the door stays open.</summary>
    public void OnPassed()
    {
        if (IsSolved || !IsCounting) return;
        IsCounting = false;
        IsSolved = true;
        _timer?.SetSolvedAll();
        Passed.Invoke();
    }

    protected override void OnUpdate()
    {
        if (!IsCounting || _timer == null) return;
        _untilNext -= GameTime.DeltaTime;
        if (_untilNext > 0f) return;
        _untilNext += _secondsPerLight;
        if (_timer.counter < _timer.LightCount - 1)
        {
            _timer.SetInactiveNext();
            return;
        }
        IsCounting = false;
        _timer.SetInactiveAll();
        if (_door != null) _door.SetTrigger(_closeTrigger);
        TimeRanOut.Invoke();
    }
}
