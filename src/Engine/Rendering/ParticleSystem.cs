using Lorestone.Engine.Core;

namespace Lorestone.Engine.Rendering;

/// <summary>
/// Emits, moves and draws small sprites: sparks, dust, trails, drifting motes. Emission over time
/// and over distance moved, bursts, emission shapes, gravity, drag, drift, velocity, size and colour
/// over life, local or world space, alpha or additive blending (<see cref="Renderer.Blend"/>).
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private const float Gravity = 9.81f;
    private Particle[] _particles = [];
    private int _count;
    private float _time;
    private float _delayLeft;
    private float _emitDebt;
    private float _distanceDebt;
    private Vector3 _lastEmitterPosition;
    private bool _hasLastPosition;
    private bool _playing;
    private bool _emitting;
    private int[] _burstFired = new int[4];
    private uint _rng;
    private Vector3 _boundsMin, _boundsMax;

    // Main settings.
    /// <summary>Seconds of one cycle (bursts and the end of a non-looping system).</summary>
    public float Duration = 5f;
    public bool Looping = true;
    /// <summary>Start playing when enabled.</summary>
    public bool PlayOnEnable = true;
    /// <summary>Seconds before the first emission after <see cref="Play"/>.</summary>
    public float StartDelay;
    public MinMaxCurve StartLifetime = 3f;
    public MinMaxCurve StartSpeed = 1f;
    /// <summary>Size in world units.</summary>
    public MinMaxCurve StartSize = 0.15f;
    /// <summary>Degrees.</summary>
    public MinMaxCurve StartRotation = 0f;
    /// <summary>Degrees per second.</summary>
    public MinMaxCurve AngularVelocity = 0f;
    public MinMaxGradient StartColor = Color.White;
    /// <summary>Multiplies 9.81 units per second squared, downward in world space.</summary>
    public float GravityModifier;
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;
    public int MaxParticles = 500;
    public ParticleSpace SimulationSpace = ParticleSpace.Local;
    /// <summary>Use real time (runs while the game is paused).</summary>
    public bool UseUnscaledTime;

    // Emission.
    /// <summary>Particles per second.</summary>
    public float EmissionRate = 10f;
    /// <summary>Particles per world unit the emitter moves.</summary>
    public float EmissionRateOverDistance;
    public List<ParticleBurst> Bursts = new();

    // Shape.
    public ParticleShape Shape = ParticleShape.Cone;
    public float ShapeRadius = 0.5f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle = 25f;
    public Vector3 ShapeBoxSize = Vector3.One;
    /// <summary>Turns the shape about z, in degrees (0 emits upward).</summary>
    public float ShapeRotation;
    /// <summary>Circle: start on the edge only.</summary>
    public bool ShapeFromEdge;

    // Over life.
    public MinMaxCurve VelocityX = 0f;
    public MinMaxCurve VelocityY = 0f;
    public MinMaxCurve VelocityZ = 0f;
    /// <summary>Size multiplier over life; null keeps the start size.</summary>
    public FloatCurve? SizeOverLifetime;
    /// <summary>Colour multiplier over life; null keeps the start colour.</summary>
    public ColorGradient? ColorOverLifetime;
    /// <summary>Wandering, in world units per second.</summary>
    public float NoiseStrength;
    /// <summary>How quickly the wandering changes direction.</summary>
    public float NoiseFrequency = 0.5f;

    /// <summary>The sprite each particle shows; null draws a soft dot.</summary>
    public Sprite? Sprite;

    /// <summary>Seeds the particles' random numbers (0 picks one from the object's id).</summary>
    public uint RandomSeed;

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>True between <see cref="Play"/> and the moment the last particle dies after <see cref="Stop"/>.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while new particles are being made.</summary>
    public bool IsEmitting => _playing && _emitting;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles (read only; in simulation space).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting from the beginning of a cycle (particles alive stay).</summary>
    public void Play()
    {
        _playing = true;
        _emitting = true;
        _time = 0f;
        _delayLeft = StartDelay;
        _emitDebt = 0f;
        _distanceDebt = 0f;
        _hasLastPosition = false;
        Array.Clear(_burstFired);
    }

    /// <summary>Stops making particles; the live ones fade out, or vanish with <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
        if (_count == 0) _playing = false;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Makes a number of particles at once (up to the limit), playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsureSeed();
        var origin = SimulationSpace == ParticleSpace.World ? Transform.Position : Vector3.Zero;
        float rotation = SimulationSpace == ParticleSpace.World ? Transform.Rotation : 0f;
        for (int i = 0; i < count && _count < MaxParticles; i++) Spawn(origin, rotation);
        UpdateBounds();
    }

    protected override bool IsSimulated => true;

    protected override void OnEnable()
    {
        base.OnEnable();
        Reserve();
        if (PlayOnEnable) Play();
    }

    // A system on an object that is off at load (sparks a timeline switches on) gets its store with
    // the scene too, not in the frame it first appears.
    protected override void ContentLoaded() => Reserve();

    // The particle store is made at its full size while the scene loads, so no frame of play grows it.
    private void Reserve()
    {
        int size = Math.Max(MaxParticles, 16);
        if (_particles.Length < size) Array.Resize(ref _particles, size);
        if (_burstFired.Length < Bursts.Count) Array.Resize(ref _burstFired, Bursts.Count);
    }

    protected override void Simulate(float deltaTime, float unscaledDeltaTime)
    {
        float dt = UseUnscaledTime ? unscaledDeltaTime : deltaTime;
        if (dt <= 0f) return;
        if (_playing && _emitting) Emission(dt);
        Advance(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
        UpdateBounds();
    }

    private void Emission(float dt)
    {
        EnsureSeed();
        var worldPos = Transform.Position;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            _lastEmitterPosition = worldPos;
            _hasLastPosition = true;
            return;
        }
        _time += dt;
        var origin = SimulationSpace == ParticleSpace.World ? worldPos : Vector3.Zero;
        float rotation = SimulationSpace == ParticleSpace.World ? Transform.Rotation : 0f;

        // Bursts due in this step of the cycle.
        if (_burstFired.Length < Bursts.Count) Array.Resize(ref _burstFired, Bursts.Count);
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            while (_burstFired[b] < cycles && burst.Time + _burstFired[b] * burst.Interval <= _time)
            {
                for (int i = 0; i < burst.Count && _count < MaxParticles; i++) Spawn(origin, rotation);
                _burstFired[b]++;
            }
        }

        _emitDebt += EmissionRate * dt;
        if (EmissionRateOverDistance > 0f && _hasLastPosition)
            _distanceDebt += Vector3.Distance(worldPos, _lastEmitterPosition) * EmissionRateOverDistance;
        _lastEmitterPosition = worldPos;
        _hasLastPosition = true;
        int n = (int)_emitDebt + (int)_distanceDebt;
        _emitDebt -= (int)_emitDebt;
        _distanceDebt -= (int)_distanceDebt;
        for (int i = 0; i < n && _count < MaxParticles; i++) Spawn(origin, rotation);

        if (_time >= Duration)
        {
            if (Looping)
            {
                _time -= Duration > 0 ? Duration : _time;
                Array.Clear(_burstFired);
            }
            else _emitting = false;
        }
    }

    private void Advance(float dt)
    {
        float gravity = -GravityModifier * Gravity * dt;
        float drag = MathF.Max(0f, 1f - Drag * dt);
        bool overLife = !VelocityX.IsConstant || !VelocityY.IsConstant || !VelocityZ.IsConstant
                        || VelocityX.Max != 0f || VelocityY.Max != 0f || VelocityZ.Max != 0f
                        || VelocityX.Min != 0f || VelocityY.Min != 0f || VelocityZ.Min != 0f;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity.Y += gravity;
            p.Velocity *= drag;
            var v = p.Velocity;
            if (overLife)
            {
                float life = p.Age / p.Lifetime;
                v += new Vector3(VelocityX.Evaluate(life, p.Seed), VelocityY.Evaluate(life, Fract(p.Seed * 7.13f)), VelocityZ.Evaluate(life, Fract(p.Seed * 3.71f)));
            }
            if (NoiseStrength > 0f)
            {
                float t = p.Age * NoiseFrequency * 6.2831853f + p.Seed * 100f;
                v += new Vector3(MathF.Sin(t) + 0.5f * MathF.Sin(t * 2.3f + 1.7f), MathF.Cos(t * 0.87f) + 0.5f * MathF.Sin(t * 1.9f), 0f) * NoiseStrength;
            }
            p.Position += v * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
    }

    private void Spawn(Vector3 origin, float rotationDegrees)
    {
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(Math.Max(_particles.Length * 2, 16), Math.Max(MaxParticles, 16)));
        if (_count >= _particles.Length) return;
        float seed = Next();
        ShapePoint(out var offset, out var dir);
        float rot = (ShapeRotation + rotationDegrees) * MathUtil.Deg2Rad;
        float c = MathF.Cos(rot), s = MathF.Sin(rot);
        offset = new Vector3(offset.X * c - offset.Y * s, offset.X * s + offset.Y * c, offset.Z);
        dir = new Vector3(dir.X * c - dir.Y * s, dir.X * s + dir.Y * c, dir.Z);
        ref var p = ref _particles[_count++];
        p.Position = origin + offset;
        p.Velocity = dir * StartSpeed.Evaluate(0f, Next());
        p.Age = 0f;
        p.Lifetime = MathF.Max(0.01f, StartLifetime.Evaluate(0f, Next()));
        p.Size = StartSize.Evaluate(0f, Next());
        p.Rotation = StartRotation.Evaluate(0f, Next());
        p.AngularVelocity = AngularVelocity.Evaluate(0f, Next());
        p.Color = StartColor.Evaluate(Next());
        p.Seed = seed;
    }

    private void ShapePoint(out Vector3 offset, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Circle:
            {
                float a = Next() * MathF.Tau;
                float r = ShapeFromEdge ? ShapeRadius : ShapeRadius * MathF.Sqrt(Next());
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                offset = d * r;
                direction = d;
                return;
            }
            case ParticleShape.Cone:
            {
                float x = (Next() * 2f - 1f) * ShapeRadius;
                float half = ShapeAngle * MathUtil.Deg2Rad;
                float spread = ShapeRadius > 0 ? x / ShapeRadius * half : (Next() * 2f - 1f) * half;
                offset = new Vector3(x, 0f, 0f);
                direction = new Vector3(MathF.Sin(spread), MathF.Cos(spread), 0f);
                return;
            }
            case ParticleShape.Box:
                offset = new Vector3((Next() - 0.5f) * ShapeBoxSize.X, (Next() - 0.5f) * ShapeBoxSize.Y, (Next() - 0.5f) * ShapeBoxSize.Z);
                direction = Vector3.UnitY;
                return;
            case ParticleShape.Edge:
                offset = new Vector3((Next() * 2f - 1f) * ShapeRadius, 0f, 0f);
                direction = Vector3.UnitY;
                return;
            default:
                offset = Vector3.Zero;
                direction = Vector3.UnitY;
                return;
        }
    }

    protected override bool GetBounds(out Vector3 min, out Vector3 max)
    {
        min = _boundsMin;
        max = _boundsMax;
        return _count > 0;
    }

    protected override void Draw(DrawContext context)
    {
        if (_count == 0) return;
        var sprite = Sprite;
        Texture? texture;
        Vector4 uv;
        if (sprite is null)
        {
            texture = context.System.SoftDot;
            uv = new Vector4(0, 0, 1, 1);
        }
        else
        {
            context.PrepareSprite(sprite, 64f);
            texture = sprite.Texture;
            uv = sprite.GetUv();
        }
        var blend = EffectiveBlend;
        var material = SharedMaterial;
        bool local = SimulationSpace == ParticleSpace.Local;
        var t = Transform;
        float baseRotation = local ? t.Rotation : 0f;
        var scale = local ? t.LossyScale : Vector3.One;
        float sizeScale = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var world = local ? t.TransformPoint(p.Position) : p.Position;
            float ppu = context.View.PixelsPerUnitAt(world.Z);
            if (ppu <= 0f) continue;
            float life = p.Age / p.Lifetime;
            float size = p.Size * sizeScale * (SizeOverLifetime?.Evaluate(life) ?? 1f);
            if (size <= 0f) continue;
            var color = ColorOverLifetime is null ? p.Color : p.Color * ColorOverLifetime.Evaluate(life);
            if (color.A <= 0f) continue;
            color = context.Atmosphere(color, world.Z, blend);
            float h = size * 0.5f;
            context.DrawRect(world, baseRotation + p.Rotation, ppu, -h, -h, h, h, uv, color, texture, material, blend);
        }
    }

    protected override float SortZ => _count > 0 ? (_boundsMin.Z + _boundsMax.Z) * 0.5f : Transform.Position.Z;

    private void UpdateBounds()
    {
        if (_count == 0) return;
        bool local = SimulationSpace == ParticleSpace.Local;
        var t = Transform;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float size = 0f;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var w = local ? t.TransformPoint(p.Position) : p.Position;
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
            if (p.Size > size) size = p.Size;
        }
        float m = SizeOverLifetime is null ? 1f : MaxOf(SizeOverLifetime);
        var s = t.LossyScale;
        var pad = new Vector3(size * m * (local ? MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) : 1f));
        pad.Z = 0f;
        _boundsMin = min - pad;
        _boundsMax = max + pad;
    }

    private static float MaxOf(FloatCurve c)
    {
        float m = 0f;
        var keys = c.Keys;
        for (int i = 0; i < keys.Count; i++) if (keys[i].Value > m) m = keys[i].Value;
        return m;
    }

    private void EnsureSeed()
    {
        if (_rng != 0) return;
        _rng = RandomSeed != 0 ? RandomSeed : (uint)InstanceId * 2654435761u | 1u;
    }

    private float Next()
    {
        // xorshift32: fast, allocation free, and repeatable with a seed.
        uint x = _rng == 0 ? 2463534242u : _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private static float Fract(float v) => v - MathF.Floor(v);
}
