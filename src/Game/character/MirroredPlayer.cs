using System.Numerics;
using Lorestone.Engine.Core;
using Lorestone.Engine.Skeleton;
using Lorestone.Game.Core;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Character;

/// <summary>
/// A mirror image of the character, in the other character's skin: it plays whatever the character
/// plays and, once started, moves opposite to it horizontally (about the line where it started) and
/// with it vertically, facing the other way as a mirror does.
/// </summary>
public sealed class MirroredPlayer : Behaviour
{
    /// <summary>Offset of the image from the character when mirroring starts.</summary>
    public Vector3 InitialOffset;
    /// <summary>Shown when mirroring starts.</summary>
    public SceneObject? ParticleSystem;
    [NotSaved] private Transform? _player;
    [NotSaved] private SkeletonAnimator? _otherSkeleton;
    [NotSaved] private SkeletonAnimator? _skeleton;
    [NotSaved] private Vector3 _origin;
    [NotSaved] public Vector3 targetPos;
    [NotSaved] private bool _shouldMirror;

    [NotSaved] private AnimationState? _followed;
    [NotSaved] private Action<TrackEntry>? _onStart;
    [NotSaved] private SkeletonRenderer? _renderer;

    /// <summary>True once <see cref="StartMirror"/> ran.</summary>
    public bool IsMirroring => _shouldMirror;

    /// <summary>The x about which the image mirrors the character.</summary>
    public float MirrorLineX => _origin.X;

    protected override void OnStart()
    {
        var services = GameService.Instance;
        _player = services?.CharacterStates?.Transform;
        _otherSkeleton = services?.CharacterAnimation?.GetSkeleton();
        _skeleton = GetComponentInChildren<SkeletonAnimator>(includeInactive: true);
        _renderer = _skeleton != null ? _skeleton.GetComponent<SkeletonRenderer>() : null;
        if (_skeleton == null || _otherSkeleton == null)
        {
            Log.Error(SceneObject.Path + ": the mirror image needs a skeleton of its own and the character's; it stays still", this);
            return;
        }
        _followed = _otherSkeleton.State;
        if (_followed != null)
        {
            _onStart = OnCharacterEntryStarted;
            _followed.Start += _onStart;
        }
        var player = HWSettings.Instance?.CurrentPlayer ?? Player.Oska;
        _skeleton.SetSkin(player != Player.Oska ? "Oska" : "Ilvo");
    }

    protected override void OnDestroy()
    {
        if (_followed != null && _onStart != null) _followed.Start -= _onStart;
    }

    private void OnCharacterEntryStarted(TrackEntry entry)
    {
        if (_skeleton == null || entry.IsEmpty) return;
        _skeleton.SetAnimation(entry.TrackIndex, entry.AnimationName, entry.Loop);
    }

    /// <summary>Shows the image beside the character and starts mirroring it.</summary>
    public void StartMirror()
    {
        if (_skeleton == null || _otherSkeleton == null) return;
        if (_renderer != null) _renderer.Enabled = true;
        _origin = _otherSkeleton.Transform.Position + InitialOffset;
        Transform.Position = _origin;
        _shouldMirror = true;
        if (ParticleSystem != null) ParticleSystem.SetActive(true);
    }

    protected override void OnLateUpdate()
    {
        if (!_shouldMirror || _otherSkeleton == null || _skeleton == null) return;
        var character = _otherSkeleton.Transform.Position;
        targetPos = new Vector3(2f * _origin.X - character.X, character.Y, 0f);
        Transform.Position = targetPos;
        _skeleton.ScaleX = -_otherSkeleton.ScaleX;
    }
}
