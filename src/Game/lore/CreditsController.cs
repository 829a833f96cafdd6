using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.UI;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Lore;

/// <summary>Scrolls the credits panel upwards at a fixed speed and reports, once, when it has passed its end height.</summary>
public sealed class CreditsController : Behaviour
{
    public EditorEvent OnCreditsStart = new();
    public EditorEvent OnCreditsFinished = new();
    /// <summary>Canvas units per second.</summary>
    public float ScrollSpeed = 60f;
    /// <summary>The panel's anchored height at which the credits end.</summary>
    public float targetY = 2000f;
    [EditorField] private RectTransform? _rectToScroll = null;
    /// <summary>Set by the scene while the credits run; the outro pauses the scrolling with the pause menu.</summary>
    public bool CreditsActive;
    /// <summary>Scrolling now.</summary>
    public bool ScrollCredits;
    [NotSaved] private Vector2 _targetRectPos;
    [NotSaved] private bool _finished;

    /// <summary>The credits have passed their end.</summary>
    public bool Finished => _finished;

    protected override void OnStart()
    {
        if (_rectToScroll != null) _targetRectPos = _rectToScroll.AnchoredPosition;
        else Log.Warning("CreditsController has no panel to scroll", this);
    }

    protected override void OnUpdate()
    {
        if (!ScrollCredits) return;
        _targetRectPos.Y += GameTime.DeltaTime * ScrollSpeed;
        if (_rectToScroll != null) _rectToScroll.AnchoredPosition = _targetRectPos;
        if (_targetRectPos.Y > targetY && !_finished)
        {
            ScrollCredits = false;
            _finished = true;
            OnCreditsFinished.Invoke();
        }
    }

    /// <summary>Starts the scrolling (the outro's start-up calls it).</summary>
    public void StartCredits()
    {
        if (_finished) return;
        ScrollCredits = true;
        CreditsActive = true;
        GameService.Instance?.PauseMenuController?.BlockPauseMenu(false);
        OnCreditsStart.Invoke();
    }
}
