using Lorestone.Engine.Core;
using Lorestone.Engine.Input;
using Lorestone.Engine.Skeleton;

namespace Lorestone.Showcase;

/// <summary>Keys of the rig viewer: plays the rigs' animations by name and swaps skins; logs what plays.</summary>
public sealed class SkeletonDemoControls : Behaviour
{
    private static readonly string[] CharacterAnimations =
    {
        "Idle", "Walk", "Run", "Jump", "Fall", "Land", "Land_Hard", "LandToWalk", "Idle_00", "Idle_01",
        "Climb_0", "Climb_1", "ClimbUp_0", "ClimbDown", "Emote_Sad", "Emote_Scared", "SitDown", "SittingIdle",
        "SittingIdle_00", "Sitting_StandUp", "Sleep", "WakeUp", "Elevator_special_impact", "Sync_LiftUp", "Sync_UpLoop",
    };

    private static readonly string[] CompanionAnimations =
    {
        "Idle_Main", "Move_Loop", "Idle_Variant_0", "Idle_Variant_1", "Idle_Variant_2", "Idle_Slot", "Idle_SlotLocked",
        "HomeMove_Loop_Variant_3", "Idle_SlotSurpriseYes", "Idle_SlotSurpriseNo", "Idle_SlotNoArmMovement",
    };

    /// <summary>The characters shown, in order.</summary>
    public List<SkeletonAnimator> Characters = new();
    /// <summary>The companions shown.</summary>
    public List<SkeletonAnimator> Companions = new();
    /// <summary>The character that walks across the ground.</summary>
    public SkeletonAnimator? Walker;
    /// <summary>Arm overrides of the lower companion, each holding the anchor of the same place in <see cref="Anchors"/>.</summary>
    public List<Transform> Reaches = new();
    /// <summary>The anchors the arm overrides hold.</summary>
    public List<Transform> Anchors = new();

    private int _first = -1;
    private int _companion;
    private bool _swapped;
    private bool _left;
    private bool _paused;
    private float _walkSpeed;
    private float _blinkTimer = 2f;

    protected override void OnStart()
    {
        _first = StartIndexFromEnvironment();
        Show();
        for (int i = 0; i < Companions.Count; i++) PlayCompanion(i, i == 1 && Anchors.Count > 0 ? 5 : (_companion + i) % CompanionAnimations.Length);
        if (Walker is not null && Walker.Data is not null)
        {
            _walkSpeed = MeasureWalkSpeed(Walker.Data);
            Walker.SetAnimation(0, "Walk", true);
            Log.Info($"Walk speed read as the character does: {_walkSpeed:0.000} units/s ({_walkSpeed / 30f:0.0000} per 1/30 s step)", this);
        }
    }

    protected override void OnUpdate()
    {
        var input = EngineContext.Current?.GetSystem<InputSystem>();
        if (input is not null)
        {
            if (input.WasKeyPressedThisFrame(Key.RightArrow)) { _first++; Show(); }
            if (input.WasKeyPressedThisFrame(Key.LeftArrow)) { _first--; Show(); }
            if (input.WasKeyPressedThisFrame(Key.S)) { _swapped = !_swapped; Show(); }
            if (input.WasKeyPressedThisFrame(Key.F)) { _left = !_left; Show(); }
            if (input.WasKeyPressedThisFrame(Key.C))
            {
                _companion = (_companion + 1) % CompanionAnimations.Length;
                for (int i = 0; i < Companions.Count; i++) PlayCompanion(i, (_companion + i) % CompanionAnimations.Length);
            }
            if (input.WasKeyPressedThisFrame(Key.Space))
            {
                _paused = !_paused;
                foreach (var c in Characters) c.TimeScale = _paused ? 0f : 1f;
            }
        }

        // Blink now and then on the face track, over whatever the body does.
        _blinkTimer -= GameTime.DeltaTime;
        if (_blinkTimer <= 0f)
        {
            _blinkTimer = 2.5f + Rand.Range(0f, 2.5f);
            foreach (var c in Characters) c.SetAnimation(2, "Blink", false);
            if (Walker is not null) Walker.SetAnimation(2, "Blink", false);
        }

        // The anchors drift a little; the overridden arm targets stay on them and the arms bend to reach.
        for (int i = 0; i < Anchors.Count && i < Reaches.Count; i++)
        {
            var (reach, anchor) = (Reaches[i], Anchors[i]);
            var a = anchor.Position;
            a.Y += MathF.Sin(GameTime.Time * 1.3f + i) * 0.12f * GameTime.DeltaTime;
            anchor.Position = a;
            reach.Position = a;
        }

        if (Walker is not null)
        {
            var p = Walker.Transform.Position;
            p.X += _walkSpeed * GameTime.DeltaTime;
            if (p.X > 5.8f) p.X = -5.8f;
            Walker.Transform.Position = p;
        }
    }

    private void Show()
    {
        int n = CharacterAnimations.Length;
        for (int i = 0; i < Characters.Count; i++)
        {
            var c = Characters[i];
            int column = i % 4;
            string name = CharacterAnimations[((_first + column) % n + n) % n];
            c.SetAnimation(0, name, true);
            bool top = i < 4;
            c.SetSkin(top != _swapped ? "Oska" : "Ilvo");
            c.ScaleX = _left ? -1f : 1f;
        }
        var names = new string[Math.Min(4, Characters.Count)];
        for (int i = 0; i < names.Length; i++) names[i] = CharacterAnimations[((_first + i) % n + n) % n];
        Log.Info($"Playing {string.Join(", ", names)}", this);
    }

    private void PlayCompanion(int index, int animation)
    {
        Companions[index].SetAnimation(0, CompanionAnimations[animation], true);
        Log.Info($"Companion {index}: {CompanionAnimations[animation]}", this);
    }

    // Start the columns at a named animation, so screenshots of other poses need no keys.
    private static int StartIndexFromEnvironment()
    {
        var name = Environment.GetEnvironmentVariable("LORESTONE_SKELETON_FIRST");
        if (string.IsNullOrEmpty(name)) return 0;
        int i = Array.IndexOf(CharacterAnimations, name);
        return i < 0 ? 0 : i;
    }

    // The distance the near foot target travels between track times 0 and 0.5, read as the character's
    // start-up does (x 0.0625 per step), turned into units per second at 30 steps a second.
    private static float MeasureWalkSpeed(SkeletonData data)
    {
        var pose = new SkeletonPose(data);
        var walk = data.FindAnimation("Walk");
        var foot = pose.FindBone("Leg_re_IK");
        if (walk is null || foot is null) return 0f;
        pose.SetToSetupPose();
        walk.Apply(pose, 0f, 1f);
        pose.UpdateWorldTransform();
        float a = foot.WorldX;
        pose.SetToSetupPose();
        walk.Apply(pose, 0.5f, 1f);
        pose.UpdateWorldTransform();
        float b = foot.WorldX;
        return (a - b) * 0.0625f * 30f;
    }
}
