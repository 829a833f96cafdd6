using Lorestone.Engine.Core;

namespace Lorestone.Engine.Skeleton;

/// <summary>
/// Keeps its object on a bone of a skeleton (by default the nearest skeleton above it). Attaching it
/// to another bone takes effect at its next update, after the skeletons have animated.
/// </summary>
public sealed class BoneFollower : Component
{
    /// <summary>The skeleton to follow; empty uses the nearest one above this object.</summary>
    public SkeletonAnimator? Skeleton;
    /// <summary>Name of the followed bone.</summary>
    public string BoneName = "";
    /// <summary>Also turn with the bone.</summary>
    public bool FollowRotation;

    private Bone? _bone;
    private SkeletonPose? _bonePose;
    private string? _loggedMissing;
    private bool _registered;

    /// <summary>The followed bone, once resolved.</summary>
    public Bone? Bone => _bone;

    /// <summary>Attaches to another bone by name; a missing name logs an error and the object stays where it is.</summary>
    public bool SetBone(string boneName)
    {
        BoneName = boneName;
        _bone = null;
        _loggedMissing = null;
        return Resolve(logMissing: true);
    }

    /// <summary>Moves the object onto its bone now.</summary>
    public void Follow()
    {
        if (!Resolve(logMissing: true)) return;
        var skel = Skeleton!;
        var bone = _bone!;
        if (Transform.Parent == skel.Transform)
            Transform.LocalPosition = new Vector3(bone.WorldX, bone.WorldY, Transform.LocalPosition.Z);
        else
        {
            var p = skel.BoneWorldPosition(bone);
            Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
        }
        if (FollowRotation) Transform.Rotation = skel.Transform.Rotation + bone.WorldRotation;
    }

    private bool Resolve(bool logMissing)
    {
        Skeleton ??= SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<SkeletonAnimator>();
        var pose = Skeleton?.Pose;
        if (pose is null) return false;
        if (_bone is not null && ReferenceEquals(_bonePose, pose) && _bone.Name == BoneName) return true;
        _bone = pose.FindBone(BoneName);
        _bonePose = pose;
        if (_bone is null && logMissing && _loggedMissing != BoneName)
        {
            _loggedMissing = BoneName;
            Log.Error($"{SceneObject.Path}: skeleton '{pose.Data.Name}' has no bone '{BoneName}' to follow", this);
        }
        return _bone is not null;
    }

    protected override void OnEnable()
    {
        if (SkeletonSystem.For(this, "the object will not follow its bone") is not { } system) return;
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
