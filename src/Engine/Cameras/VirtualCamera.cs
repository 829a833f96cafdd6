using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Cameras;

/// <summary>
/// A shot the camera brain can show: where the camera stands and how wide it sees. With a follow
/// target it frames the target with damping; without one it stands at its own object's place.
/// Enabling a camera of higher priority (or of equal priority, later) makes the brain blend to it.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    /// <summary>Higher priority wins; among equals the camera enabled last wins.</summary>
    public int Priority = 10;

    /// <summary>The object the camera frames and follows.</summary>
    public Transform? Follow;

    /// <summary>The object framed when there is nothing to follow.</summary>
    public Transform? LookAt;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 35f;

    public FramingSettings Framing = new();

    /// <summary>Shifts the final camera position (zoom presets tween it; z towards the target zooms in).</summary>
    public Vector3 Offset;

    /// <summary>Continuous noise; null for a steady camera.</summary>
    public NoiseSettings? Noise;

    /// <summary>Feel impulses from impulse sources in range.</summary>
    public bool ListenToImpulses = true;

    /// <summary>How strongly impulses move this camera.</summary>
    public float ImpulseGain = 1f;

    private bool _hasState;
    private Vector3 _damped;
    private Vector3 _noise;
    private Vector3 _lastTarget;
    private bool _hasLastTarget;
    private float _lead;

    /// <summary>The shot as last computed (position includes offset, noise and impulses).</summary>
    public CameraState State { get; private set; }

    /// <summary>The roll (degrees) the noise adds to the shot.</summary>
    public float Roll => _noise.Z;

    /// <summary>Enabled, on an active object, and so a candidate for the brain.</summary>
    public bool IsLive => IsActiveAndEnabled;

    internal long ActivationStamp { get; set; }

    /// <summary>Forgets the damped position: the next update places the camera exactly (after a cut or a teleport).</summary>
    public void SnapToTarget() => _hasState = _hasLastTarget = false;

    protected override void OnEnable()
    {
        _hasState = _hasLastTarget = false;
        EngineContext.Current?.GetSystem<CameraSystem>()?.Register(this);
    }

    protected override void OnDisable() => EngineContext.Current?.GetSystem<CameraSystem>()?.Unregister(this);

    /// <summary>Computes the shot for this frame.</summary>
    internal void UpdateState(float deltaTime, float aspect, Vector2 impulse, NoiseProfile fallbackNoise, IDrawPositionSource? drawPositions)
    {
        var target = Follow ?? LookAt;
        if (target is null || target.SceneObject.IsDestroyed)
        {
            _damped = Transform.Position;
            _hasState = true;
            _hasLastTarget = false;
        }
        else
        {
            // Follow where the target is drawn, so an interpolated body and its camera move as one.
            var targetPosition = drawPositions?.DrawnPosition(target) ?? target.Position;
            UpdateLead(targetPosition, deltaTime);
            var desired = DesiredPosition(targetPosition + new Vector3(_lead, 0f, 0f), aspect);
            if (!_hasState)
            {
                _damped = desired;
                _hasState = true;
            }
            else
            {
                _damped = new Vector3(
                    _damped.X + (desired.X - _damped.X) * Damping.Fraction(Framing.XDamping, deltaTime),
                    _damped.Y + (desired.Y - _damped.Y) * Damping.Fraction(Framing.YDamping, deltaTime),
                    _damped.Z + (desired.Z - _damped.Z) * Damping.Fraction(Framing.ZDamping, deltaTime));
            }
            // The camera's object goes where the shot is, so it can be seen and picked in debug views.
            Transform.Position = _damped;
        }

        _noise = Noise?.Step(deltaTime, fallbackNoise) ?? Vector3.Zero;
        var shake = ListenToImpulses ? impulse * ImpulseGain : Vector2.Zero;
        var position = _damped + Offset + new Vector3(_noise.X + shake.X, _noise.Y + shake.Y, 0f);
        State = new CameraState(position, FieldOfView);
    }

    /// <summary>How far ahead of the target (sideways, world units) the camera now frames.</summary>
    public float LookAhead => _lead;

    // The lead follows the target's sideways speed, eased, and is capped; a cut starts it at zero.
    private void UpdateLead(Vector3 target, float deltaTime)
    {
        var f = Framing;
        if (!_hasLastTarget || f.LookAheadTime <= 0f)
        {
            _lead = 0f;
        }
        else if (deltaTime > 0f)
        {
            float goal = (target.X - _lastTarget.X) / deltaTime * f.LookAheadTime;
            if (f.LookAheadMaxDistance > 0f) goal = Math.Clamp(goal, -f.LookAheadMaxDistance, f.LookAheadMaxDistance);
            _lead += (goal - _lead) * Damping.Fraction(f.LookAheadSmoothing, deltaTime);
        }
        _lastTarget = target;
        _hasLastTarget = true;
    }

    // Where the camera must stand to put the target at its screen position, allowing for the dead zone.
    private Vector3 DesiredPosition(Vector3 target, float aspect)
    {
        var f = Framing;
        float distance = MathF.Max(f.CameraDistance, 0.01f);
        float halfHeight = distance * MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float halfWidth = halfHeight * aspect;
        float wantX = target.X - (f.ScreenX - 0.5f) * 2f * halfWidth;
        float wantY = target.Y + (f.ScreenY - 0.5f) * 2f * halfHeight;
        float wantZ = target.Z - distance;
        if (!_hasState) return new Vector3(wantX, wantY, wantZ);

        // Inside the dead zone the camera holds; outside, it moves just enough to bring the target to its edge.
        float slackX = f.DeadZoneWidth * halfWidth;   // half the zone's width in world units
        float slackY = f.DeadZoneHeight * halfHeight;
        return new Vector3(Hold(_damped.X, wantX, slackX), Hold(_damped.Y, wantY, slackY), wantZ);
    }

    private static float Hold(float current, float wanted, float slack)
    {
        float d = wanted - current;
        if (MathF.Abs(d) <= slack) return current;
        return wanted - MathF.Sign(d) * slack;
    }
}
