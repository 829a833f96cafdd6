/*
 * Polls the active touches in each update and sorts them by where they started and where they are
 * now. Recognised gestures set flags and remember the finger that made them; the flags become
 * notifications at the end of that update or a later one, while the stick skips this queue and
 * sends its vector at once. References must be gathered before the screen is measured, because the
 * button circles and the stick radius come from the rectangles and canvas found. Enabling,
 * disabling and the character's input blocks meet in the permission flags, which gate both
 * recognising a gesture and sending it.
 */
using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Tweening;
using Lorestone.Engine.UI;
using Lorestone.Game.Character;
using Lorestone.Game.Core;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Input;

/// <summary>
/// The screen as the controller: a floating stick on the left, a swipe up to jump and a still finger
/// to run on the right, and two round buttons (interact, secondary) with highlight rings. Every
/// touch becomes one of the game's input notifications, raised through the input handler, so
/// nothing else in the game knows whether it was touched or pressed.
/// </summary>
[ExecutionOrder(10)]
public sealed class TouchInputHandler : Behaviour, ITouchInput
{
    /// <summary>The two round buttons.</summary>
    public enum RECTS { INTERACT = 0, SECOND_INTERACT = 1 }

    /// <summary>Seconds a tap on the interact button waits before it is raised (a jump or secondary tap flushes it).</summary>
    public float SkipSecondsForInteraction = 0.08f;
    /// <summary>Pixels a touch must be from its start for a jump swipe.</summary>
    public float MinDeltaForJump = 50f;
    /// <summary>Pixels the touch must move up in the frame for a jump swipe.</summary>
    public float DotResultForSwipeUpComparison = 0.5f;
    /// <summary>Real seconds a still touch must be held before it holds or runs.</summary>
    public float MinHoldTimeForHoldAction = 0.1f;
    /// <summary>A moving touch whose frame delta is shorter than this (pixels) counts as still.</summary>
    public float StationaryWiggleThreshold = 20f;
    /// <summary>The stick's radius in reference-canvas units (pixels once the game runs).</summary>
    public float MaxDistanceForOuterRect = 140f;

    [NotSaved] private float _screenMidPosX;
    /// <summary>
    /// Starts as a fraction but holds pixels once MeasureScreen has run: 864 on a screen 1080 high.
    /// A stick touch must start below it.
    /// </summary>
    [NotSaved] private float _screenMaxYPercentage = 0.8f;
    /// <summary>
    /// Going by their use, the inner rectangle is the stick's base, set down where the finger
    /// lands, and the outer one is the knob that follows the finger.
    /// </summary>
    [NotSaved] private RectTransform? _interactRect, _secondaryInteractRect, _moveInnerRect, _moveOuterRect;
    [NotSaved] private RectTransform? _canvasParent;
    [NotSaved] private Image? _interactHighlight, _secondaryInteractHighlight;
    [NotSaved] private UIGroup? _moveCG, _interactCG, _secondaryInteractCG;
    [NotSaved] private Canvas? _canvas;
    [NotSaved] private float _interactRadius, _secondInteractRadius;
    [NotSaved] private Vector2 _interactCenter, _secondInteractCenter;
    /// <summary>
    /// Touch ids that own a gesture; −1 means no finger does. The ids keep one finger from driving
    /// two gestures and let a release be matched to the finger that began it.
    /// </summary>
    [NotSaved] private int _idUsedToFireAction, _idUsedToFireSecondaryAction, _idUsedToJump, _idUsedToHoldAction = -1, _idUsedToHoldRun = -1, _idUsedToMove;
    /// <summary>
    /// Set while the touches are read and consumed in step 4 of OnUpdate, so a gesture can wait out
    /// _SecondsToSkip before it is raised.
    /// </summary>
    [NotSaved] private bool _fireAction, _fireJump, _fireHoldAction, _fireHoldCancelAction, _fireSecondaryAction, _fireHoldRunAction, _fireHoldRunCancelAction;
    [NotSaved] private bool _allowMove, _allowJump, _allowAction, _allowActionHold, _allowRun, _allowSecondaryInteract;
    /// <summary>
    /// One countdown shared by the whole queue: while it is above zero, no flag is raised,
    /// whichever gesture set it.
    /// </summary>
    [NotSaved] private float _SecondsToSkip;
    /// <summary>
    /// Fingers whose press has already been raised. They stop a hold from repeating the tap of the
    /// same finger, and a resting finger from firing the secondary button again.
    /// </summary>
    [NotSaved] private int _lastFiredActionID = -1, _lastFiredSecondaryActionID = -1;
    [NotSaved] private Vector2 _directionFromStart;
    [NotSaved] private float _distanceFromStart;
    [NotSaved] private Vector2 _moveOutput;
    [NotSaved] private Vector2 _screenPositionInRectOuter, _screenPositionInRectInner, _screenPositionRunHighlight;
    [NotSaved] private Sequence _interactHighlightSeq, _secondaryInteractHighlightSeq;
    [NotSaved] private bool _interactHighlightState;
    [NotSaved] private bool _hookedUpToCharacterState;
    [NotSaved] private GeneralInputHandler? _input;
    [NotSaved] private Camera? _mainCam;
    /// <summary>
    /// The object the listeners were added to, kept so that Unhook removes them from that one even
    /// after GameService offers another.
    /// </summary>
    [NotSaved] private CharacterStates? _hookedStates;
    [NotSaved] private Action? _onBlocked, _onUnblocked;
    /// <summary>
    /// Lets GatherReferences run before OnStart without measuring; from OnStart on, each new
    /// gathering measures again.
    /// </summary>
    [NotSaved] private bool _started;
    [NotSaved] private float _stickRadiusPixels;
    [NotSaved] private Image? _interactIcon;
    [NotSaved] private int touchCount, touchCountIndex;

    private const float HighlightAlpha = 0.3f;
    private const float OutOfReachAlpha = 0.45f;

    /// <summary>The stick vector last sent (components in [−1, 1]).</summary>
    public Vector2 MoveOutput => _moveOutput;
    /// <summary>Whether the stick, jump, interact, hold, run and secondary gestures are on.</summary>
    public bool AllowMove => _allowMove;
    public bool AllowAction => _allowAction;
    public bool AllowSecondaryInteract => _allowSecondaryInteract;
    /// <summary>The interact ring is lit for a hold.</summary>
    public bool InteractHighlightState => _interactHighlightState;
    /// <summary>Screen centre and radius (pixels) of a round button.</summary>
    public Vector2 ButtonCenter(RECTS rect) => rect == RECTS.INTERACT ? _interactCenter : _secondInteractCenter;
    public float ButtonRadius(RECTS rect) => rect == RECTS.INTERACT ? _interactRadius : _secondInteractRadius;
    /// <summary>The border between the stick side and the gesture side (pixels).</summary>
    public float ScreenMidX => _screenMidPosX;
    /// <summary>The stick's base and knob are on screen.</summary>
    public bool StickShown => _moveInnerRect is not null && _moveInnerRect.SceneObject.ActiveSelf && _moveOuterRect is not null && _moveOuterRect.SceneObject.ActiveSelf && (_moveCG?.Alpha ?? 0f) > 0f;
    /// <summary>The stick's base, local to its parent (canvas units).</summary>
    public System.Numerics.Vector2 StickBase => _moveInnerRect?.AnchoredPosition ?? default;
    /// <summary>The stick's radius in pixels.</summary>
    public float StickRadius => _stickRadiusPixels;

    protected override void OnStart()
    {
        _input = GameService.Instance?.InputHandler;
        if (InputSystem.Current is { } system) system.EnhancedTouchEnabled = true;
        // The target frame rate is global and GeneralInputHandler.OnCreate also writes it, so
        // whichever assignment runs last decides.
        App.TargetFrameRate = 59;
        // References may already have been gathered from outside; a missing interact rectangle is
        // the sign that they still have to be.
        if (_interactRect is null) GatherReferences();
        _started = true;
        MeasureScreen();
        BuildTapHighlight(ref _interactHighlightSeq, _interactHighlight);
        BuildTapHighlight(ref _secondaryInteractHighlightSeq, _secondaryInteractHighlight);
    }

    // Screen-dependent sizes; measured again when the window changes size.
    private int _measuredWidth = -1, _measuredHeight = -1;

    /// <summary>
    /// Derives the sizes in pixels from the window width and height. With a width of 2400 and a
    /// reference width of 1920, the border lies at 2400 / 2.5 = 960 and the stick radius is 140 *
    /// 2400 / 1920 = 175. The window size is clamped to at least 1, and a missing canvas counts as
    /// 1920 wide.
    /// </summary>
    private void MeasureScreen()
    {
        int w = Math.Max(1, App.ScreenWidth), h = Math.Max(1, App.ScreenHeight);
        _measuredWidth = w;
        _measuredHeight = h;
        _screenMidPosX = w / 2.5f;
        _screenMaxYPercentage = 0.8f * h;
        float reference = _canvas is not null && _canvas.ReferenceResolution.X > 0 ? _canvas.ReferenceResolution.X : 1920f;
        _stickRadiusPixels = MaxDistanceForOuterRect * w / reference;
        ShowStick(false, false);
        // The layout has to be brought to the new size first, since Measure reads the rectangles
        // and the scale factor.
        _canvas?.LayoutFor(w, h);
        Measure(_interactRect, out _interactRadius, out _interactCenter);
        Measure(_secondaryInteractRect, out _secondInteractRadius, out _secondInteractCenter);
    }

    /// <summary>
    /// Turns a rectangle in canvas units into a circle in pixels, taking half the width as the
    /// radius. A rectangle at (100, 50), 200 by 200, at scale 1.5 gives radius 150 and centre (300,
    /// 225). Without a rectangle the radius stays 0, which IsInRectRadius treats as never hit.
    /// </summary>
    private void Measure(RectTransform? rect, out float radius, out Vector2 center)
    {
        radius = 0f;
        center = new Vector2(-1e6f, -1e6f);
        if (rect is null) return;
        float scale = _canvas?.ScaleFactor ?? 1f;
        var r = rect.Rect;
        radius = r.Width * 0.5f * scale;
        center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f) * scale;
    }

    protected override void OnDestroy()
    {
        _interactHighlightSeq.Kill();
        _secondaryInteractHighlightSeq.Kill();
        Unhook();
    }

    protected override void OnFocusChanged(bool focused)
    {
        var system = InputSystem.Current;
        if (!focused)
        {
            if (system is not null) system.EnhancedTouchEnabled = false;
            return;
        }
        // A finger lifted while touch was off may never be reported as ended, so on return the run
        // is let go here, directly and not through the queue.
        _fireHoldRunAction = _fireHoldRunCancelAction = false;
        _idUsedToHoldRun = -1;
        RunHoldAction(false);
        if (system is not null)
        {
            system.EnhancedTouchEnabled = false;
            system.EnhancedTouchEnabled = true;
        }
    }

    /// <summary>
    /// The areas are tested in a fixed order and the first match takes the touch: interact,
    /// secondary, right side, left side. The release checks in 2.5 then run for each touch whatever
    /// its area, and only after the loop are the queued flags raised.
    /// </summary>
    protected override void OnUpdate()
    {
        // 1.
        var system = InputSystem.Current;
        if (system is null) return;
        if (_mainCam == null) _mainCam = GameService.Instance?.MainCamera;
        // Button circles and the border are stored in pixels, so they would be wrong after a
        // resize or rotation.
        if (App.ScreenWidth != _measuredWidth || App.ScreenHeight != _measuredHeight) MeasureScreen();
        var touches = system.ActiveTouches;
        touchCount = touches.Count;
        double now = system.RealTime;

        // 2.
        for (touchCountIndex = 0; touchCountIndex < touchCount; touchCountIndex++)
        {
            var t = touches[touchCountIndex];
            int id = t.TouchId;
            var phase = t.Phase;
            var s = t.StartPosition;
            var p = t.Position;
            var d = t.Delta;
            bool ended = phase is TouchPhase.Ended or TouchPhase.Canceled;
            // A resting finger still trembles, so small moves count as still. With the default 20,
            // a delta of 12 pixels is still and one of 25 is not; exactly 20 is neither still nor
            // a swipe, because both comparisons are strict.
            bool still = phase == TouchPhase.Stationary || (phase == TouchPhase.Moved && d.Length() < StationaryWiggleThreshold);
            float age = (float)(now - t.StartTime);

            // 2.1 Interact button.
            if (IsInRectRadius(RECTS.INTERACT, s) && IsInRectRadius(RECTS.INTERACT, p)
                && id != _idUsedToFireSecondaryAction && id != _idUsedToMove && id != _idUsedToHoldRun)
            {
                if (phase == TouchPhase.Began && _allowAction)
                {
                    // The tap is only queued. With the default 0.08 seconds and 60 updates a
                    // second it is raised in the fifth update, this one included, unless a jump or
                    // secondary tap sets the countdown to zero earlier.
                    _fireAction = true;
                    _SecondsToSkip = SkipSecondsForInteraction;
                    _idUsedToFireAction = id;
                }
                else if (still && _allowActionHold)
                {
                    // Only one finger can own the hold, and taking ownership makes this true just
                    // once per hold, so the start is not queued again in each update.
                    if (age > MinHoldTimeForHoldAction && _idUsedToHoldAction == -1)
                    {
                        _idUsedToHoldAction = id;
                        _fireHoldAction = true;
                    }
                }
                else EndCheck(id, ended);
            }
            // 2.2 Secondary button.
            else if (IsInRectRadius(RECTS.SECOND_INTERACT, s) && IsInRectRadius(RECTS.SECOND_INTERACT, p)
                && id != _idUsedToFireAction && id != _idUsedToHoldAction && id != _idUsedToMove && id != _idUsedToHoldRun)
            {
                // A resting finger is accepted as well as a new one, so a finger already lying on
                // the button when it is switched on still counts. The check against the last fired
                // id keeps it to one press per finger.
                if ((phase == TouchPhase.Began || phase == TouchPhase.Stationary) && _allowSecondaryInteract && id != _lastFiredSecondaryActionID)
                {
                    _fireSecondaryAction = true;
                    // Ends the wait, so an interact tap still in the queue is raised together with
                    // this press.
                    _SecondsToSkip = 0f;
                    _idUsedToFireSecondaryAction = id;
                    _secondaryInteractHighlightSeq.Restart();
                }
                else EndCheck(id, ended);
            }
            // 2.3 Right side: swipe up to jump, hold still to run.
            else if (s.X > _screenMidPosX && p.X > _screenMidPosX)
            {
                if (phase == TouchPhase.Moved && _idUsedToHoldAction == -1 && d.Length() > StationaryWiggleThreshold)
                {
                    // The dot product is simply the vertical part of this frame's move in pixels.
                    // A touch from (1500, 300) to (1500, 360) with delta (0, 30) has travelled 60
                    // and moved up 30, so it jumps; with delta (30, -2) it does not. The id check
                    // allows one jump per finger, which must lift before the next.
                    if (_allowJump && (p - s).Length() > MinDeltaForJump && Vector2.Dot(d, Vector2.UnitY) > DotResultForSwipeUpComparison && id != _idUsedToJump)
                    {
                        _fireJump = true;
                        _SecondsToSkip = 0f;
                        _idUsedToJump = id;
                    }
                }
                else if (still && _allowRun)
                {
                    // A finger that started on the interact button cannot slide off it into a run.
                    // A finger that has jumped can still run once it rests.
                    if (age > MinHoldTimeForHoldAction && _idUsedToHoldRun == -1 && !IsInRectRadius(RECTS.INTERACT, s))
                    {
                        _idUsedToHoldRun = id;
                        _fireHoldRunAction = true;
                    }
                    if (id == _idUsedToHoldRun) _screenPositionRunHighlight = ToLocal(p);
                }
            }
            // 2.4 Left side: the floating stick.
            else if (s.X < _screenMidPosX && s.Y < _screenMaxYPercentage && _allowMove)
            {
                // Only the starting point was tested for this side, so the finger goes on steering
                // after it crosses the border.
                if (phase == TouchPhase.Began) StartStick(s, id);
                else if (phase is TouchPhase.Moved or TouchPhase.Stationary)
                {
                    // Picks up a finger that was already down when the stick was switched on,
                    // since ClearPending leaves the stick without an owner; the base goes to where
                    // that finger first landed.
                    if (_idUsedToMove == -1) StartStick(s, id);
                    ShowStick(true, true);
                    _directionFromStart = p - s;
                    _distanceFromStart = _directionFromStart.Length();
                    // The knob stays on a circle around the start. With radius 140, an offset of
                    // (210, 280) is 350 long and is shortened to (84, 112).
                    var knob = _distanceFromStart > _stickRadiusPixels && _distanceFromStart > 0f
                        ? s + _directionFromStart / _distanceFromStart * _stickRadiusPixels
                        : p;
                    _screenPositionInRectOuter = ToLocal(knob);
                    if (_moveOuterRect is not null) _moveOuterRect.AnchoredPosition = _screenPositionInRectOuter;
                    float r = Math.Max(_stickRadiusPixels, 1e-3f);
                    // The value sent is clamped per axis, not by length as the knob is: with
                    // radius 140, the offset (210, 280) becomes (140, 140) and is sent as (1, 1).
                    // Listeners can therefore receive a vector longer than 1.
                    var clamped = new Vector2(Math.Clamp(_directionFromStart.X, -r, r), Math.Clamp(_directionFromStart.Y, -r, r));
                    _moveOutput = clamped / r;
                    Move();
                }
            }

            // 2.5 Releases, for every touch.
            if (id != _idUsedToHoldAction)
            {
                // Tested outside the areas because the running finger may have wandered off the
                // right side before lifting.
                if (id == _idUsedToHoldRun && _allowRun && ended)
                {
                    _idUsedToHoldRun = -1;
                    _fireHoldRunCancelAction = true;
                }
            }
            else if (_allowActionHold && (!IsInRectRadius(RECTS.INTERACT, p) || ended))
            {
                // The hold also ends when its finger slides off the button, without being lifted.
                _idUsedToHoldAction = -1;
                _fireHoldCancelAction = true;
            }
            if (id == _idUsedToMove && ended && _allowMove)
            {
                // No zero vector is sent here and _moveOutput keeps its last value.
                // GeneralInputHandler raises its own move vector in each update, which SwitchMap
                // sets to zero in touch mode.
                _idUsedToMove = -1;
                ShowStick(false, false);
            }
        }

        // 3.
        if (touchCount == 0) EndInteractHighlight();
        ShowReach();

        // 4.
        _SecondsToSkip -= GameTime.DeltaTime;
        // Flags stay set through this return and are looked at again in the next update.
        if (_SecondsToSkip > 0f) return;
        // Listeners run inside these calls and may block the character's input, which clears the
        // remaining flags through ClearPending; each flag is therefore read only when its turn
        // comes.
        if (_fireJump)
        {
            _fireJump = false;
            Jump();
        }
        if (_fireAction)
        {
            _fireAction = false;
            Action();
            _interactHighlightSeq.Restart();
            // Must be stored before the id is cleared on the next line, as the hold below compares
            // against it.
            _lastFiredActionID = _idUsedToFireAction;
            _idUsedToFireAction = -1;
        }
        if (_fireHoldAction)
        {
            _fireHoldAction = false;
            // Makes sure a press comes before each hold. If finger 7 has already raised its tap,
            // only the hold follows; if its tap was never raised, the press is sent first.
            if (_idUsedToHoldAction != _lastFiredActionID)
            {
                Action();
                _fireAction = false;
                _lastFiredActionID = _idUsedToHoldAction;
            }
            ActionHold(true);
            StartInteractHighlight();
        }
        if (_fireHoldCancelAction)
        {
            _fireHoldCancelAction = false;
            ActionHold(false);
            EndInteractHighlight();
        }
        if (_fireSecondaryAction)
        {
            _fireSecondaryAction = false;
            SecondaryAction();
            _lastFiredSecondaryActionID = _idUsedToFireSecondaryAction;
            _idUsedToFireSecondaryAction = -1;
        }
        if (_fireHoldRunAction)
        {
            // When start and release are both queued, the release waits for the next update, so
            // listeners hear true before false in separate updates.
            _fireHoldRunAction = false;
            RunHoldAction(true);
        }
        else if (_fireHoldRunCancelAction)
        {
            _fireHoldRunCancelAction = false;
            RunHoldAction(false);
        }
    }

    // The end check named in the area tests: the hold and the run are let go when their finger lifts.
    private void EndCheck(int id, bool ended)
    {
        // Clearing the id here also means the release checks in 2.5 no longer match this finger.
        if (!ended) return;
        if (id == _idUsedToHoldRun && _allowRun)
        {
            _idUsedToHoldRun = -1;
            _fireHoldRunCancelAction = true;
        }
        if (id == _idUsedToHoldAction && _allowActionHold)
        {
            _idUsedToHoldAction = -1;
            _fireHoldCancelAction = true;
        }
    }

    private void StartStick(Vector2 s, int id)
    {
        _screenPositionInRectInner = ToLocal(s);
        if (_moveInnerRect is not null) _moveInnerRect.AnchoredPosition = _screenPositionInRectInner;
        // The knob stays hidden until the next update has placed it; it would otherwise show where
        // it was last used.
        ShowStick(true, false);
        _idUsedToMove = id;
    }

    /// <summary>
    /// Converts screen pixels to canvas units relative to the stick's parent. At scale 1.5 with the
    /// parent's corner at (20, 40), the point (300, 450) becomes (200, 300) and then (180, 260).
    /// The lower bound on the scale prevents a division by zero.
    /// </summary>
    private Vector2 ToLocal(Vector2 screen)
    {
        float scale = _canvas?.ScaleFactor ?? 1f;
        var local = screen / Math.Max(scale, 1e-6f);
        if (_canvasParent is not null) local -= new Vector2(_canvasParent.Rect.X, _canvasParent.Rect.Y);
        return local;
    }

    private void ShowStick(bool inner, bool outer)
    {
        _moveInnerRect?.SceneObject.SetActive(inner);
        _moveOuterRect?.SceneObject.SetActive(outer);
    }

    // The interact button is bright while something is in reach and dim otherwise.
    private void ShowReach()
    {
        if (_interactIcon is null) return;
        bool inReach = GameService.Instance?.CharacterStates?.CurrentInteractable is { } i && i != null;
        float a = inReach ? 1f : OutOfReachAlpha;
        if (_interactIcon.Color.A != a) _interactIcon.Color = _interactIcon.Color.WithAlpha(a);
    }

    private void BuildTapHighlight(ref Sequence seq, Image? highlight)
    {
        seq.Kill();
        if (highlight is null) return;
        // Auto-kill is off and the sequence is left paused, so one sequence can be restarted for
        // each tap: it jumps to the highlight alpha and fades out in 0.1 seconds.
        seq = Tweens.Sequence().SetAutoKill(false)
            .Append(highlight.FadeTo(HighlightAlpha, 0f).SetEase(Ease.InSine))
            .AppendInterval(0f)
            .Append(highlight.FadeTo(0f, 0.1f).SetEase(Ease.OutSine));
        seq.Pause();
    }

    private void StartInteractHighlight()
    {
        // The hold takes over the field of the tap flash and leaves the ring lit;
        // EndInteractHighlight has to build the flash again.
        _interactHighlightSeq.Kill();
        if (_interactHighlight is null) { _interactHighlightState = true; return; }
        _interactHighlightSeq = Tweens.Sequence()
            .AppendCallback(() => _interactHighlightState = true)
            .Append(_interactHighlight.FadeTo(HighlightAlpha, 0f).SetEase(Ease.InSine));
    }

    private void EndInteractHighlight()
    {
        // OnUpdate calls this whenever no finger is down, so it must do nothing while the ring is
        // not lit.
        if (!_interactHighlightState) return;
        _interactHighlightSeq.Kill();
        if (_interactHighlight is null)
        {
            _interactHighlightState = false;
            return;
        }
        _interactHighlightSeq = Tweens.Sequence()
            .Append(_interactHighlight.FadeTo(0f, 0f).SetEase(Ease.OutSine))
            .OnComplete(() =>
            {
                // Puts the tap flash back into the shared field; without it the next tap would
                // restart the fade-out of the hold.
                BuildTapHighlight(ref _interactHighlightSeq, _interactHighlight);
                _interactHighlightState = false;
            });
    }

    /// <summary>Finds the touch canvas's marked controls and their UI groups.</summary>
    public void GatherReferences()
    {
        _interactRect = Marked("InteractionRectTouch");
        _secondaryInteractRect = Marked("SecondaryInteractionRectTouch");
        _moveOuterRect = Marked("MoveOuterRectTouch");
        _moveInnerRect = Marked("MoveInnerRectTouch");
        _interactHighlight = SceneReferenceByString.Find("InteractHighlightTouch")?.GetComponent<Image>();
        _secondaryInteractHighlight = SceneReferenceByString.Find("SecondaryInteractionHighlightTouch")?.GetComponent<Image>();
        _interactIcon = _interactRect?.GetComponent<Image>();
        // ToLocal measures from this parent's corner, so it must be the object that the stick's
        // base hangs from.
        _canvasParent = _moveInnerRect?.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        _moveCG = _canvasParent?.GetComponent<UIGroup>();
        _interactCG = _interactRect?.GetComponentInParent<UIGroup>();
        _secondaryInteractCG = _secondaryInteractRect?.GetComponentInParent<UIGroup>();
        _canvas = _interactRect?.GetComponentInParent<Canvas>() ?? _moveInnerRect?.GetComponentInParent<Canvas>();
        if (_interactRect is null || _moveInnerRect is null) Log.Warning("The touch canvas's controls were not found; touch input waits for them", this);
        ShowStick(false, false);
        if (_started) MeasureScreen();
    }

    private static RectTransform? Marked(string id) => SceneReferenceByString.Find(id)?.GetComponent<RectTransform>();

    /// <summary>Turns the gestures on (the secondary button only from the Florest on).</summary>
    public void EnableGameplayInput(bool move, bool jump, bool action, bool run, bool secondary)
    {
        // Arguments arrive by position: here the fourth is run and the fifth secondary, while
        // ITouchInput calls them secondary and pause. Old gestures are dropped first so that none
        // is raised under the new permissions.
        ClearPending();
        ToggleMoveInput(move);
        _allowJump = jump;
        ToggleActionInput(action);
        _allowRun = run;
        // Without settings the starting level is assumed. When the level is not high enough, the
        // secondary button keeps its present state and is not switched off.
        if ((HWSettings.Instance?.CurrentGameLevel ?? HWSettings.GAMELEVEL_START) > HWSettings.GAMELEVEL_REALM) ToggleSecondaryInteraction(secondary);
    }

    /// <summary>Turns the gestures off (each false turns that one off; the secondary button always follows).</summary>
    public void DisableGameplayInput(bool move, bool jump, bool action, bool run, bool secondary)
    {
        if (_interactHighlight is not null) _interactHighlight.Color = _interactHighlight.Color.WithAlpha(0f);
        ClearPending();
        ToggleMoveInput(move);
        _allowJump = jump;
        ToggleActionInput(action);
        _allowRun = run;
        ToggleSecondaryInteraction(secondary);
    }

    /// <summary>
    /// Drops queued gestures without raising them and frees each finger. The last fired ids are
    /// kept, so a finger still resting on the secondary button does not press it again when input
    /// returns.
    /// </summary>
    private void ClearPending()
    {
        _fireAction = _fireJump = _fireHoldAction = _fireHoldCancelAction = _fireSecondaryAction = _fireHoldRunAction = _fireHoldRunCancelAction = false;
        _idUsedToFireAction = _idUsedToFireSecondaryAction = _idUsedToJump = _idUsedToHoldAction = _idUsedToHoldRun = _idUsedToMove = -1;
    }

    /// <summary>Everything on.</summary>
    public void EnableMovementInput() => EnableGameplayInput(true, true, true, true, true);

    /// <summary>Everything off but the interact button.</summary>
    public void DisableMovementInput() => DisableGameplayInput(false, false, true, false, false);

    public void ToggleMoveInput(bool enabled)
    {
        if (enabled == _allowMove) return;
        if (_moveCG is not null) _moveCG.Alpha = enabled ? 1f : 0f;
        _allowMove = enabled;
        if (!enabled) ShowStick(false, false);
    }

    public void ToggleActionInput(bool enabled)
    {
        // Both flags are compared because this one switch controls tap and hold together.
        if (enabled == _allowAction && enabled == _allowActionHold) return;
        if (_interactCG is not null) _interactCG.Alpha = enabled ? 1f : 0f;
        _allowAction = _allowActionHold = enabled;
        _interactRect?.SceneObject.SetActive(enabled);
    }

    public void ToggleSecondaryInteraction(bool enabled)
    {
        if (enabled == _allowSecondaryInteract) return;
        // Only the alpha changes here; the interact button's object, in contrast, is also
        // deactivated.
        if (_secondaryInteractCG is not null) _secondaryInteractCG.Alpha = enabled ? 1f : 0f;
        _allowSecondaryInteract = enabled;
    }

    public void ToggleJumpInput(bool enabled) => _allowJump = enabled;

    public void ToggleRunInput(bool enabled) => _allowRun = enabled;

    /// <summary>Follows the character's input blocks: everything but interacting goes off while it is held.</summary>
    public void TryHookUp()
    {
        var states = GameService.Instance?.CharacterStates;
        if (_hookedUpToCharacterState && states is null)
            Log.Info("TouchInputHandler has not valid Reference to CharacterState. Searching for new ref...", this);
        if (states is null)
        {
            _hookedUpToCharacterState = false;
            return;
        }
        // Makes repeated calls cheap: the listeners are moved only when GameService holds a
        // different object.
        if (ReferenceEquals(states, _hookedStates)) return;
        Unhook();
        // The delegates are kept in fields so that Unhook hands back the same instances that were
        // added.
        _onBlocked ??= DisableMovementInput;
        _onUnblocked ??= EnableMovementInput;
        states.InputBlockedEvent.AddListener(_onBlocked);
        states.InputUnblockedEvent.AddListener(_onUnblocked);
        _hookedStates = states;
        _hookedUpToCharacterState = true;
    }

    private void Unhook()
    {
        if (_hookedStates is not null && _hookedStates != null)
        {
            if (_onBlocked is not null) _hookedStates.InputBlockedEvent.RemoveListener(_onBlocked);
            if (_onUnblocked is not null) _hookedStates.InputUnblockedEvent.RemoveListener(_onUnblocked);
        }
        _hookedStates = null;
    }

    public void Move()
    {
        // Permission is tested again on sending, here and in the methods below, because a toggle
        // may switch a gesture off after it was queued.
        if (_allowMove) _input?.RaiseMove(_moveOutput);
    }

    public void Jump()
    {
        if (_allowJump) _input?.RaiseJump();
    }

    public void Action()
    {
        if (_allowAction) _input?.RaiseAction();
    }

    public void ActionHold(bool started)
    {
        if (_allowActionHold) _input?.RaiseActionHold(started);
    }

    public void SecondaryAction()
    {
        if (_allowSecondaryInteract) _input?.RaiseSecondaryAction();
    }

    public void RunHoldAction(bool started)
    {
        // RaiseRun reaches the listeners directly, without the OverrideInput test that
        // GeneralInputHandler.OnRun makes for buttons.
        if (_allowRun) _input?.RaiseRun(started);
    }

    /// <summary>True when a screen point is inside a round button (on its edge is outside).</summary>
    public bool IsInRectRadius(RECTS rect, Vector2 screenPos) => rect switch
    {
        RECTS.INTERACT => _interactRadius > 0f && Vector2.Distance(screenPos, _interactCenter) < _interactRadius,
        RECTS.SECOND_INTERACT => _secondInteractRadius > 0f && Vector2.Distance(screenPos, _secondInteractCenter) < _secondInteractRadius,
        _ => false,
    };
}
