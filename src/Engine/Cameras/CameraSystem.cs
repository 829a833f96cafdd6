using Lorestone.Engine.Core;
using Lorestone.Engine.Rendering;

namespace Lorestone.Engine.Cameras;

/// <summary>
/// Runs the virtual cameras in the late update, after the behaviours' own late updates: carts move,
/// every live virtual camera computes its shot (with noise and impulses), then each brain picks and
/// blends its shot and writes it to the real camera, before anything is drawn.
/// </summary>
public sealed class CameraSystem : EngineSystem
{
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraBrain> _brains = new();
    private readonly List<DollyCart> _carts = new();
    private readonly List<Impulse> _impulses = new();
    private readonly Stack<ImpulseDefinition> _spareCopies = new();
    private readonly NoiseProfile _handheld = NoiseProfile.Handheld();
    private long _activations;
    private float _impulseClock;

    /// <summary>Before rendering, which reads the camera these write.</summary>
    public override int Order => 900;

    /// <summary>Impulses still shaking.</summary>
    public int ActiveImpulseCount => _impulses.Count;

    /// <summary>The first enabled brain, if any.</summary>
    public CameraBrain? Brain => _brains.Count > 0 ? _brains[0] : null;

    internal void Register(VirtualCamera cam)
    {
        cam.ActivationStamp = ++_activations;
        if (!_cameras.Contains(cam)) _cameras.Add(cam);
    }

    internal void Unregister(VirtualCamera cam) => _cameras.Remove(cam);
    internal void Register(CameraBrain brain) { if (!_brains.Contains(brain)) _brains.Add(brain); }
    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);
    internal void Register(DollyCart cart) { if (!_carts.Contains(cart)) _carts.Add(cart); }
    internal void Unregister(DollyCart cart) => _carts.Remove(cart);

    internal void AddImpulse(ImpulseDefinition d, Vector3 origin, float strength)
    {
        // A copy, so a source rewriting its definition for the next shake leaves this one as it was.
        // Copies of finished impulses are used again: shakes come often, their garbage need not.
        var copy = _spareCopies.Count > 0 ? _spareCopies.Pop() : new ImpulseDefinition();
        copy.Shape = d.Shape;
        copy.AmplitudeGain = d.AmplitudeGain * strength;
        copy.FrequencyGain = d.FrequencyGain;
        copy.AttackTime = d.AttackTime;
        copy.SustainTime = d.SustainTime;
        copy.DecayTime = d.DecayTime;
        copy.Radius = d.Radius;
        copy.Direction = d.Direction.LengthSquared() > 0 ? Vector2.Normalize(d.Direction) : new Vector2(0, -1);
        _impulses.Add(new Impulse(copy, _impulseClock, origin, _impulses.Count * 31 + (int)(_impulseClock * 1000f)));
    }

    /// <summary>The summed impulse displacement felt at a point now.</summary>
    public Vector2 ImpulseAt(Vector3 point)
    {
        var sum = Vector2.Zero;
        for (int i = 0; i < _impulses.Count; i++) sum += _impulses[i].Displacement(_impulseClock, point);
        return sum;
    }

    /// <summary>The live camera a brain would show: highest priority, then the one enabled last.</summary>
    public VirtualCamera? BestCamera()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsLive) continue;
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp))
                best = c;
        }
        return best;
    }

    protected override void LateUpdate()
    {
        var time = Context.Time;
        float dt = time.DeltaTime;
        _impulseClock += dt;
        for (int i = _impulses.Count - 1; i >= 0; i--)
            if (_impulseClock - _impulses[i].Start > _impulses[i].Length)
            {
                _spareCopies.Push(_impulses[i].Definition);
                _impulses.RemoveAt(i);
            }

        for (int i = 0; i < _carts.Count; i++) _carts[i].Move(dt);

        float aspect = Aspect();
        var drawPositions = Context.GetSystem<IDrawPositionSource>();
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsLive) continue;
            c.UpdateState(dt, aspect, ImpulseAt(c.Transform.Position), _handheld, drawPositions);
        }

        var best = BestCamera();
        for (int i = 0; i < _brains.Count; i++)
        {
            var b = _brains[i];
            b.Resolve(best, b.IgnoreTimeScale ? time.UnscaledDeltaTime : dt);
        }
    }

    private float Aspect()
    {
        var cam = _brains.Count > 0 ? _brains[0].OutputCamera : null;
        if (cam is not null) return cam.Aspect;
        var app = Context.App;
        return app.ScreenHeight > 0 ? (float)app.ScreenWidth / app.ScreenHeight : 16f / 9f;
    }

    private readonly record struct Impulse(ImpulseDefinition Definition, float Start, Vector3 Origin, int Seed)
    {
        public float Length => Definition.Duration;

        public Vector2 Displacement(float clock, Vector3 at)
        {
            var d = Definition;
            float t = clock - Start;
            float envelope = d.Envelope(t);
            if (envelope <= 0f) return Vector2.Zero;
            float falloff = 1f;
            if (d.Radius > 0f)
            {
                float distance = Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(Origin.X, Origin.Y));
                if (distance >= d.Radius) return Vector2.Zero;
                falloff = 1f - distance / d.Radius;
            }
            float size = d.AmplitudeGain * envelope * falloff;
            if (d.Shape == ImpulseShape.Bump) return d.Direction * size;
            float phase = t * MathF.Max(d.FrequencyGain, 0f);
            return new Vector2(GradientNoise.Sample(phase, Seed), GradientNoise.Sample(phase + 0.5f, Seed + 7)) * size;
        }
    }
}
