using Lorestone.Engine.Core;

namespace Lorestone.Engine.Skeleton;

/// <summary>
/// Shows and animates a skeleton on a scene object. The skeleton's space is the object's local
/// space; <see cref="ScaleX"/> −1 mirrors it to face left. The skeleton system advances it once per
/// frame in the animation phase.
/// </summary>
public sealed class SkeletonAnimator : Component
{
    /// <summary>The skeleton data; when empty, <see cref="DataFile"/> is loaded.</summary>
    public SkeletonData? Data;
    /// <summary>Content-relative skeleton file ("skeletons/character.skeleton").</summary>
    public string DataFile = "";
    /// <summary>Skin chosen on creation; empty keeps the default skin.</summary>
    public string InitialSkin = "";
    /// <summary>Animation set on track 0 on creation; empty starts with the setup pose.</summary>
    public string StartingAnimation = "";
    /// <summary>Whether the starting animation loops.</summary>
    public bool StartingLoop = true;
    /// <summary>Speed of this skeleton's animation (0 pauses it).</summary>
    public float TimeScale = 1f;

    private readonly List<BoneOverride> _overrides = new();
    private bool _registered;
    private string? _failedSource;

    /// <summary>The posed skeleton, or null when it has no data.</summary>
    public SkeletonPose? Pose { get; private set; }
    /// <summary>The animation state, or null when it has no data.</summary>
    public AnimationState? State { get; private set; }
    /// <summary>Whether data was found and the skeleton is ready.</summary>
    public bool IsValid => Pose is not null;

    /// <summary>Facing: +1 right, −1 left (the skeleton's own x scale, not the object's).</summary>
    public float ScaleX
    {
        get => Pose?.ScaleX ?? 1f;
        set { if (Pose is not null) Pose.ScaleX = value; }
    }

    /// <summary>Builds the skeleton now if it has not been built (creation, or the first use, does this).</summary>
    public bool Initialize()
    {
        if (Pose is not null) return true;
        if (Data is null && !string.IsNullOrEmpty(DataFile))
            Data = EngineContext.Current?.GetSystem<SkeletonSystem>()?.Load(DataFile);
        if (Data is null)
        {
            if (_failedSource != DataFile)
            {
                _failedSource = DataFile;
                Log.Error($"{SceneObject?.Path}: no skeleton data ('{DataFile}')", this);
            }
            return false;
        }
        Pose = new SkeletonPose(Data);
        State = new AnimationState(Data);
        if (!string.IsNullOrEmpty(InitialSkin)) Pose.SetSkin(InitialSkin);
        if (!string.IsNullOrEmpty(StartingAnimation)) State.SetAnimation(0, StartingAnimation, StartingLoop);
        State.Apply(Pose);
        Pose.UpdateWorldTransform();
        return true;
    }

    /// <summary>Changes the skin by name; an unknown name logs an error and keeps the skin.</summary>
    public bool SetSkin(string name) => Initialize() && Pose!.SetSkin(name);

    /// <summary>Plays an animation by name on a track (see <see cref="AnimationState.SetAnimation(int, string, bool)"/>).</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop) => Initialize() ? State!.SetAnimation(track, name, loop) : null;

    /// <summary>Queues an animation by name on a track (see <see cref="AnimationState.AddAnimation(int, string, bool, float)"/>).</summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay) => Initialize() ? State!.AddAnimation(track, name, loop, delay) : null;

    /// <summary>A bone by name; a missing name logs an error and gives null.</summary>
    public Bone? FindBone(string name)
    {
        if (!Initialize() || Pose is null) return null;
        var b = Pose.FindBone(name);
        if (b is null) Log.Error($"{SceneObject.Path}: skeleton '{Pose.Data.Name}' has no bone '{name}'", this);
        return b;
    }

    /// <summary>A bone's position in world space.</summary>
    public Vector3 BoneWorldPosition(Bone bone) => Transform.TransformPoint(new Vector3(bone.WorldX, bone.WorldY, 0f));

    /// <summary>Advances the animation by a time step and poses the skeleton, bone overrides included.</summary>
    public void Advance(float deltaSeconds)
    {
        if (Pose is null && (Data is null && string.IsNullOrEmpty(DataFile) || !Initialize())) return;
        if (State is null || Pose is null) return;
        State.Update(deltaSeconds * TimeScale);
        State.Apply(Pose);
        Pose.UpdateWorldTransform();
        if (_overrides.Count == 0) return;
        bool any = false;
        for (int i = 0; i < _overrides.Count; i++) any |= _overrides[i].ApplyTo(this);
        if (any) Pose.UpdateWorldTransform();
    }

    internal void AddOverride(BoneOverride o) { if (!_overrides.Contains(o)) _overrides.Add(o); }
    internal void RemoveOverride(BoneOverride o) => _overrides.Remove(o);
    internal List<BoneOverride> Overrides => _overrides;

    // Code that adds the component sets its data after creation; content sets it before.
    protected override void OnCreate()
    {
        if (Data is not null || !string.IsNullOrEmpty(DataFile)) Initialize();
    }

    protected override void OnStart() => Initialize();

    protected override void OnEnable()
    {
        if (SkeletonSystem.For(this, "the skeleton will not animate") is not { } system) return;
        system.Register(this);
        _registered = true;
    }

    protected override void OnDisable()
    {
        if (!_registered) return;
        EngineContext.Current?.GetSystem<SkeletonSystem>()?.Unregister(this);
        _registered = false;
    }
}
