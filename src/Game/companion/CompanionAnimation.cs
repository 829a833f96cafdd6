/*
 * Plays the companion's skeleton animations on track 0, moves its arm bones to slot anchors and
 * sets its draw order. Other code asks for a pose through TriggerAnimation, directly or by way of
 * DoIdle, Move and HomeMove, and the name decides whether it loops, what follows it and whether
 * the arms let go. Setup finds the skeleton once and is repeated at the entry points that may run
 * before OnStart. A single routine counts down to the next idle variant, but only while the flag
 * set by DoIdle and cleared by the moves is up.
 */
using System.Collections;
using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;
using Lorestone.Engine.Skeleton;
using Lorestone.Engine.Tweening;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Companion;

/// <summary>
/// The companion's animation front end: named animations on track 0, idle variants now and then,
/// arms that reach for a slot's anchors, and its draw order.
/// </summary>
public sealed class CompanionAnimation : Behaviour
{
    public const string Idle = "Idle_Main";
    public const string Idle_00 = "Idle_Variant_0";
    public const string Idle_01 = "Idle_Variant_1";
    public const string Idle_02 = "Idle_Variant_2";
    public const string Idle_Slot = "Idle_Slot";
    public const string Idle_SlotLocked = "Idle_SlotLocked";
    public const string Move_Loop = "Move_Loop";
    public const string HomeMove_Loop_0 = "HomeMove_Loop_Variant_3";
    public const string Idle_SlotSurpriseYes = "Idle_SlotSurpriseYes";
    public const string Idle_SlotSurpriseNo = "Idle_SlotSurpriseNo";
    public const string Idle_SlotNoArmMovement = "Idle_SlotNoArmMovement";

    /// <summary>Range of the pause between idle variants, in seconds.</summary>
    [EditorField] private System.Numerics.Vector2 _idleVariantsTime = new(6f, 12f);
    /// <summary>
    /// Follows the track events, not the requests: true once a variant entry starts, false when one
    /// ends or is disposed.
    /// </summary>
    [NotSaved] public bool IsPlayingAnIdleVariant;
    /// <summary>
    /// Starts at a fixed 10 s; the range above applies only from the first ResetIdleTime on.
    /// </summary>
    [NotSaved] private float _idleVariantTimer = 10f;
    [NotSaved] private SkeletonAnimator? _skeletonAnimation;
    [NotSaved] private bool _doIdleVariants;
    [NotSaved] private Routine? _idleRoutine;
    /// <summary>One override per arm target bone.</summary>
    [EditorField] private List<BoneOverride> _armBones = new();
    [NotSaved] private bool _stuckToAnchors;
    [NotSaved] private SkeletonRenderer? _meshRen;
    [NotSaved] private int _defaultSortLayerID;
    [NotSaved] private int _defaultSortOrder;
    [NotSaved] private Sequence _stickySeq;
    [NotSaved] private AnimationState? _state;

    /// <summary>
    /// IsVariant tests for these same names, so a new variant has to be added there and in
    /// TriggerAnimation's switch too.
    /// </summary>
    private static readonly string[] s_variants = [Idle_00, Idle_01, Idle_02];

    public bool IsStuckToAnchors => _stuckToAnchors;
    public string CurrentAnimation => _state?.GetCurrent(0)?.AnimationName ?? "";

    protected override void OnStart() => Setup();

    private void Setup()
    {
        // Once a skeleton is found, later calls stop here, so the events are hooked once; until
        // then each call searches again.
        if (_skeletonAnimation != null) return;
        _skeletonAnimation = GetComponentInChildren<SkeletonAnimator>();
        if (_skeletonAnimation == null) return;
        _skeletonAnimation.Initialize();
        _state = _skeletonAnimation.State;
        if (_state != null)
        {
            _state.Start += OnEntryStart;
            _state.End += OnEntryGone;
            _state.Dispose += OnEntryGone;
        }
        _meshRen = _skeletonAnimation.GetComponent<SkeletonRenderer>();
        if (_meshRen != null)
        {
            // Read before this class can change them, since the sort setters do nothing while
            // _meshRen is null.
            _defaultSortLayerID = _meshRen.SortingLayerId;
            _defaultSortOrder = _meshRen.SortingOrder;
        }
    }

    protected override void OnDestroy()
    {
        // A sequence still running would go on moving the arm bones.
        _stickySeq.Kill();
        if (_state != null)
        {
            _state.Start -= OnEntryStart;
            _state.End -= OnEntryGone;
            _state.Dispose -= OnEntryGone;
        }
    }

    private static bool IsVariant(string name) => name == Idle_00 || name == Idle_01 || name == Idle_02;

    private void OnEntryStart(TrackEntry e)
    {
        if (IsVariant(e.AnimationName)) IsPlayingAnIdleVariant = true;
    }

    private void OnEntryGone(TrackEntry e)
    {
        if (IsVariant(e.AnimationName)) IsPlayingAnIdleVariant = false;
    }

    /// <summary>Plays a named animation on track 0; the one already playing is left alone.</summary>
    public TrackEntry? TriggerAnimation(string name)
    {
        Setup();
        if (_state == null || _skeletonAnimation == null) return null;
        var current = _state.GetCurrent(0);
        // Null therefore means either no skeleton or already playing. A variant counts as a
        // different name, so asking for Idle cuts it short.
        if (current != null && current.AnimationName == name) return null;
        switch (name)
        {
            case Idle or Move_Loop or Idle_Slot:
                // These poses need free arms. Idle_SlotLocked below leaves them alone, because the
                // controller sticks them to the anchors just before asking for it.
                if (_stuckToAnchors) LooseSlotAnchors();
                return _skeletonAnimation.SetAnimation(0, name, true);
            case HomeMove_Loop_0 or Idle_SlotLocked:
                return _skeletonAnimation.SetAnimation(0, name, true);
            case Idle_00 or Idle_01 or Idle_02:
            {
                // Plays once with Idle queued behind it, so track 0 returns to the loop unaided.
                // The caller gets the variant's entry, not the queued one.
                var e = _skeletonAnimation.SetAnimation(0, name, false);
                _skeletonAnimation.AddAnimation(0, Idle, true, 0f);
                return e;
            }
            case Idle_SlotSurpriseYes or Idle_SlotSurpriseNo:
            {
                var e = _skeletonAnimation.SetAnimation(0, name, false);
                _skeletonAnimation.AddAnimation(0, Idle_SlotNoArmMovement, true, 0f);
                return e;
            }
            // Custom animation names from slots arrive here and loop.
            default:
                return _skeletonAnimation.SetAnimation(0, name, true);
        }
    }

    /// <summary>Idles, with a variant now and then.</summary>
    public void DoIdle()
    {
        // The timer is not redrawn: if a move stopped it with 3 s left, the next idle goes on from
        // 3 s.
        _doIdleVariants = true;
        TriggerAnimation(Idle);
        // One routine for the companion's life: a following companion lands at home every second or so.
        if (_idleRoutine is not { IsRunning: true } && SceneObject.ActiveInHierarchy) _idleRoutine = StartRoutine(IdleRoutine());
    }

    private IEnumerator IdleRoutine()
    {
        while (true)
        {
            if (_doIdleVariants)
            {
                _idleVariantTimer -= GameTime.DeltaTime;
                if (_idleVariantTimer < 0f)
                {
                    TriggerAnimation(s_variants[Rand.Range(0, s_variants.Length)]);
                    // Redrawn as the variant starts, so the pause runs from start to start and
                    // includes the variant's own length.
                    ResetIdleTime();
                }
            }
            yield return null;
        }
    }

    public void Move()
    {
        // Lowered first, or the countdown could replace the flight animation with a variant.
        StopIdleVariants();
        TriggerAnimation(Move_Loop);
    }

    public void HomeMove()
    {
        StopIdleVariants();
        TriggerAnimation(HomeMove_Loop_0);
    }

    private void StopIdleVariants() => _doIdleVariants = false;

    /// <summary>Draws a new pause before the next idle variant.</summary>
    public void ResetIdleTime() => _idleVariantTimer = Rand.Range(_idleVariantsTime.X, _idleVariantsTime.Y);

    /// <summary>The arms reach for the anchors over 0.3 s (one anchor per arm).</summary>
    public void StickToSlotAnchors(List<Transform> anchors)
    {
        // Ends an earlier reach, so that two sequences don't pull the same bones.
        _stickySeq.Kill();
        _stickySeq = Tweens.Sequence();
        // With two arms and one anchor only the first arm reaches; surplus anchors are ignored
        // without a warning.
        int n = Math.Min(_armBones.Count, anchors.Count);
        if (anchors.Count < _armBones.Count) Log.Warning($"{SceneObject.Path}: {anchors.Count} anchors for {_armBones.Count} arms", this);
        for (int i = 0; i < n; i++)
        {
            var bone = _armBones[i];
            var anchor = anchors[i];
            if (bone == null || anchor == null) continue;
            // The bone leaves the animation's control at time 0, as its move begins. The anchor's
            // position is read once here, so an anchor that moves later is not followed.
            _stickySeq.InsertCallback(0f, () => bone.SetMode(BoneOverrideMode.Override, false));
            _stickySeq.Insert(0f, bone.Transform.MoveTo(anchor.Position, 0.3f));
        }
        _stuckToAnchors = true;
    }

    /// <summary>The arms follow the animation again.</summary>
    public void LooseSlotAnchors()
    {
        // Killed before the bones are released, otherwise its callback or moves could still act on
        // them afterwards.
        _stickySeq.Kill();
        foreach (var bone in _armBones)
            if (bone != null) bone.SetMode(BoneOverrideMode.Follow, true);
        _stuckToAnchors = false;
    }

    public void SetSortLayerandOrderHigherThanRef(SpriteRenderer reference)
    {
        // Copies the values once: a reference at order 5 puts the companion at 6, and later
        // changes to the reference are not followed.
        if (_meshRen == null || reference == null) return;
        _meshRen.SortingLayerId = reference.SortingLayerId;
        _meshRen.SortingOrder = reference.SortingOrder + 1;
    }

    public void SetSortLayerandOrderHigherThanPlayer()
    {
        var player = GameService.Instance?.CharacterAnimation?.GetComponentInChildren<SkeletonRenderer>();
        if (_meshRen == null || player == null) return;
        _meshRen.SortingLayerId = player.SortingLayerId;
        _meshRen.SortingOrder = player.SortingOrder + 1;
    }

    public void SetSortLayer(int layerId) { if (_meshRen != null) _meshRen.SortingLayerId = layerId; }

    public void SetSortOrder(int order) { if (_meshRen != null) _meshRen.SortingOrder = order; }

    public void ResetSortLayerAndOrderToDefault()
    {
        if (_meshRen == null) return;
        _meshRen.SortingLayerId = _defaultSortLayerID;
        _meshRen.SortingOrder = _defaultSortOrder;
    }

    public SkeletonAnimator? GetSkeleton()
    {
        // Lets callers get the skeleton before OnStart has run; the result is null if there is
        // none among the children.
        Setup();
        return _skeletonAnimation;
    }
}
