using Lorestone.Engine.Core;

namespace Lorestone.Engine.Skeleton;

/// <summary>
/// Ties a bone and an object together: in follow mode the object follows the bone; in override mode
/// the bone is placed at the object over the animation (arms reaching for anchors).
/// </summary>
public sealed class BoneOverride : Component
{
    /// <summary>The skeleton; empty uses the nearest one above this object.</summary>
    public SkeletonAnimator? Skeleton;
    /// <summary>Name of the bone.</summary>
    public string BoneName = "";
    /// <summary>Follow the bone, or place the bone.</summary>
    public BoneOverrideMode Mode = BoneOverrideMode.Follow;
    /// <summary>Whether rotation is followed (follow mode) or overridden (override mode) as well as position.</summary>
    public bool IncludeRotation = true;

    private SkeletonAnimator? _registeredWith;
    private bool _inSystem;
    private Bone? _bone;
    private SkeletonPose? _bonePose;
    private string? _loggedMissing;

    /// <summary>Switches the mode and whether rotation takes part.</summary>
    public void SetMode(BoneOverrideMode mode, bool includeRotation)
    {
        Mode = mode;
        IncludeRotation = includeRotation;
    }

    internal void FollowBone()
    {
        if (Mode != BoneOverrideMode.Follow || !Resolve()) return;
        var skel = Skeleton!;
        var p = skel.BoneWorldPosition(_bone!);
        Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
        if (IncludeRotation) Transform.Rotation = skel.Transform.Rotation + _bone!.WorldRotation;
    }

    internal bool ApplyTo(SkeletonAnimator skel)
    {
        if (Mode != BoneOverrideMode.Override || !IsActiveAndEnabled || !Resolve()) return false;
        var bone = _bone!;
        var local = skel.Transform.InverseTransformPoint(Transform.Position);
        var parentLocal = bone.WorldToParent(new Vector2(local.X, local.Y));
        bone.X = parentLocal.X;
        bone.Y = parentLocal.Y;
        if (IncludeRotation) bone.Rotation = bone.RotationForWorldDirection(Transform.Rotation - skel.Transform.Rotation);
        return true;
    }

    private bool Resolve()
    {
        var pose = Skeleton?.Pose;
        if (pose is null) return false;
        if (_bone is not null && ReferenceEquals(_bonePose, pose) && _bone.Name == BoneName) return true;
        _bone = pose.FindBone(BoneName);
        _bonePose = pose;
        if (_bone is null && _loggedMissing != BoneName)
        {
            _loggedMissing = BoneName;
            Log.Error($"{SceneObject.Path}: skeleton '{pose.Data.Name}' has no bone '{BoneName}' to override", this);
        }
        return _bone is not null;
    }

    protected override void OnEnable()
    {
        Skeleton ??= SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<SkeletonAnimator>();
        _registeredWith = Skeleton;
        _registeredWith?.AddOverride(this);
        var system = EngineContext.Current?.GetSystem<SkeletonSystem>();
        if (system is not null) { system.Register(this); _inSystem = true; }
    }

    protected override void OnDisable()
    {
        _registeredWith?.RemoveOverride(this);
        _registeredWith = null;
        if (_inSystem) EngineContext.Current?.GetSystem<SkeletonSystem>()?.Unregister(this);
        _inSystem = false;
    }
}
