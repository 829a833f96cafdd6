using System.Numerics;
using Lorestone.Engine.Cameras;
using Lorestone.Engine.Core;
using Lorestone.Game.Character;
using Lorestone.Game.Startup;

namespace Lorestone.Game.Cameras;

/// <summary>
/// A camera that rides along a path in step with the character's progress along a straight guide
/// line: before the line's start the cart waits at the path's start, past its end at the path's end.
/// Trigger areas switch it on and off.
/// </summary>
public sealed class CameraPathWithTrigger : Behaviour
{
    public Transform? StartPosition;
    public Transform? EndPosition;

    /// <summary>The cart on the dolly path that the path camera follows.</summary>
    public DollyCart? TargetCart;

    /// <summary>Keep moving the cart with the character.</summary>
    public bool ShouldTrackPlayer;

    /// <summary>The path's virtual camera object.</summary>
    public SceneObject? Cam;

    private float _pathLength;
    private Vector2 _normalizedPathDirection;
    private Vector3 _playerWorldPos;
    private float _pathLengthToPlayer;
    private CharacterMovement? _charMovement;
    private Vector2 _lhs;
    private float _dotP;

    /// <summary>The cart position last computed (distance along the dolly path).</summary>
    public float PathLengthToPlayer => _pathLengthToPlayer;

    protected override void OnStart()
    {
        if (StartPosition == null || EndPosition == null)
        {
            Log.Error("The guide line's start or end is not set; the path camera stays off", this);
            return;
        }
        var line = EndPosition.Position - StartPosition.Position;
        _pathLength = line.Length();
        var dir = _pathLength > 0f ? line / _pathLength : Vector3.Zero;
        _normalizedPathDirection = new Vector2(dir.X, dir.Y);
        _charMovement = GameService.Instance?.CharacterMovement;
        if (TargetCart != null) TargetCart.Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (ShouldTrackPlayer) PlaceCart();
    }

    protected override void OnDisable() => DeactivateDollyCam();

    protected override void OnDestroy() => DeactivateDollyCam();

    /// <summary>Starts following the character along the path (for trigger events).</summary>
    public void ActivateDollyCam()
    {
        ShouldTrackPlayer = true;
        if (TargetCart != null) TargetCart.Enabled = true;
        PlaceCart();
        if (Cam != null) Cam.SetActive(true);
    }

    /// <summary>Stops following and hides the path camera.</summary>
    public void DeactivateDollyCam()
    {
        ShouldTrackPlayer = false;
        if (TargetCart != null) TargetCart.Enabled = false;
        if (Cam != null) Cam.SetActive(false);
    }

    /// <summary>The point of the guide line nearest to a point, kept between the line's ends.</summary>
    public Vector2 FindNearestPointOnLine(Vector2 origin, Vector2 point)
    {
        _lhs = point - origin;
        _dotP = Vector2.Dot(_lhs, _normalizedPathDirection);
        _dotP = Math.Clamp(_dotP, 0f, _pathLength);
        return origin + _normalizedPathDirection * _dotP;
    }

    private void PlaceCart()
    {
        if (StartPosition == null || TargetCart == null) return;
        if (_charMovement == null) _charMovement = GameService.Instance?.CharacterMovement;
        if (_charMovement == null) return;
        _playerWorldPos = _charMovement.Transform.Position;
        var start = StartPosition.Position;
        var q = FindNearestPointOnLine(new Vector2(start.X, start.Y), new Vector2(_playerWorldPos.X, _playerWorldPos.Y));
        float d = (new Vector3(q.X, q.Y, 0f) - start).Length();
        float fraction = _pathLength > 0f ? d / _pathLength : 0f;
        float total = TargetCart.Path != null ? TargetCart.Path.PathLength : 0f;
        _pathLengthToPlayer = fraction * total;
        TargetCart.Position = _pathLengthToPlayer;
    }
}
