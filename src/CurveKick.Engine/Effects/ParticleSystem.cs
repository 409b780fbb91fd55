using System.Numerics;

namespace CurveKick.Engine;

/// <summary>Where new particles start, relative to the emitter.</summary>
public enum ParticleShape { Point, Sphere, Hemisphere, Cone, Box }

/// <summary>One burst: <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle.</summary>
public sealed class ParticleBurst
{
    public float Time;
    public int Count = 10;
}

/// <summary>
/// A simple CPU particle emitter: emission over time and bursts, random start values, gravity, drag,
/// and colour and size over lifetime. Particles live in world space in a fixed-size buffer, so
/// running an effect allocates nothing. The window draws them as camera-facing quads.
/// </summary>
public sealed class ParticleSystem : Component
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
        public float Rotation;
    }

    // Settings (content data).
    public float Duration = 1f;
    public bool Looping;
    public bool PlayOnAwake;
    public float StartDelay;
    public Vector2 StartLifetime = new(0.6f, 1f);
    public Vector2 StartSpeed = new(2f, 4f);
    public Vector2 StartSize = new(0.15f, 0.3f);
    public Color StartColorA = Color.White;
    public Color StartColorB = Color.White;
    /// <summary>Colour multiplier reached at the end of a particle's life (alpha fades with it).</summary>
    public Color EndColor = new(1, 1, 1, 0);
    public float EndSizeMultiplier = 0.3f;
    public float GravityModifier;
    public float Drag;
    public float EmissionRate = 10f;
    public List<ParticleBurst> Bursts = new();
    public ParticleShape Shape = ParticleShape.Sphere;
    public float ShapeRadius = 0.2f;
    /// <summary>Half-angle of the cone in degrees; the cone opens along the emitter's up (+y).</summary>
    public float ConeAngle = 25f;
    public Vector3 BoxSize = Vector3.One;
    public int MaxParticles = 128;
    /// <summary>Unlit additive-looking sparkle rather than a lit puff.</summary>
    public bool Glow = true;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;
    private float _emitAccumulator;
    private int _nextBurst;
    private bool _playing;
    private bool _emitting;

    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    protected internal override void Awake()
    {
        _particles = new Particle[Math.Max(1, MaxParticles)];
        if (PlayOnAwake) Play(false);
    }

    /// <summary>Starts emitting from the beginning of a cycle (on this and, optionally, child systems).</summary>
    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static p => p.PlaySelf());
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop(bool withChildren = true) => ForEach(withChildren, static p => p._emitting = false);

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p._count = 0);

    private void PlaySelf()
    {
        if (_particles.Length != Math.Max(1, MaxParticles)) _particles = new Particle[Math.Max(1, MaxParticles)];
        _playing = true; _emitting = true;
        _time = -StartDelay; _emitAccumulator = 0; _nextBurst = 0;
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren) { action(this); return; }
        foreach (var p in GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) action(p);
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var gravity = World.Physics.Options.Gravity * GravityModifier;
        float dragFactor = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _particles[i] = _particles[--_count]; i--; continue; }
            p.Velocity = (p.Velocity + gravity * dt) * dragFactor;
            p.Position += p.Velocity * dt;
        }

        if (!_emitting) { if (_count == 0) _playing = false; return; }
        float before = _time;
        _time += dt;
        if (_time < 0f) return;

        float from = MathF.Max(0f, before);
        _emitAccumulator += (_time - from) * EmissionRate;
        while (_emitAccumulator >= 1f) { Emit(1); _emitAccumulator -= 1f; }
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= _time)
        {
            Emit(Bursts[_nextBurst].Count);
            _nextBurst++;
        }

        if (_time >= Duration)
        {
            if (Looping) { _time -= Duration; _nextBurst = 0; }
            else _emitting = false;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        var rnd = World.Random;
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        var scale = Transform.LossyScale.X;
        for (int n = 0; n < count && _count < _particles.Length; n++)
        {
            Vector3 dir, offset;
            switch (Shape)
            {
                case ParticleShape.Point: dir = RandomUnit(rnd); offset = Vector3.Zero; break;
                case ParticleShape.Hemisphere:
                    dir = RandomUnit(rnd); dir.Y = MathF.Abs(dir.Y); offset = dir * ShapeRadius * rnd.Value; break;
                case ParticleShape.Cone:
                {
                    float a = ConeAngle * MathUtil.Deg2Rad * MathF.Sqrt(rnd.Value);
                    float phi = rnd.Range(0f, MathF.Tau);
                    dir = new Vector3(MathF.Sin(a) * MathF.Cos(phi), MathF.Cos(a), MathF.Sin(a) * MathF.Sin(phi));
                    offset = new Vector3(dir.X, 0, dir.Z) * ShapeRadius;
                    break;
                }
                case ParticleShape.Box:
                    dir = Vector3.UnitY;
                    offset = new Vector3((rnd.Value - 0.5f) * BoxSize.X, (rnd.Value - 0.5f) * BoxSize.Y, (rnd.Value - 0.5f) * BoxSize.Z);
                    break;
                default: dir = RandomUnit(rnd); offset = dir * ShapeRadius * rnd.Value; break;
            }
            ref var p = ref _particles[_count++];
            p.Position = origin + Vector3.Transform(offset * scale, rot);
            p.Velocity = Vector3.Transform(dir, rot) * rnd.Range(StartSpeed.X, StartSpeed.Y) * scale;
            p.Age = 0;
            p.Lifetime = MathF.Max(0.01f, rnd.Range(StartLifetime.X, StartLifetime.Y));
            p.Size = rnd.Range(StartSize.X, StartSize.Y) * scale;
            p.Color = Color.Lerp(StartColorA, StartColorB, rnd.Value);
            p.Rotation = rnd.Range(0f, 360f);
        }
    }

    /// <summary>Colour and size of a particle now, with the over-lifetime changes applied.</summary>
    public (Color Color, float Size) Appearance(in Particle p)
    {
        float t = p.Lifetime > 0 ? p.Age / p.Lifetime : 1f;
        var end = new Color(p.Color.R * EndColor.R, p.Color.G * EndColor.G, p.Color.B * EndColor.B, p.Color.A * EndColor.A);
        return (Color.Lerp(p.Color, end, t), p.Size * MathUtil.Lerp(1f, EndSizeMultiplier, t));
    }

    private static Vector3 RandomUnit(GameRandom rnd)
    {
        float z = rnd.Range(-1f, 1f);
        float phi = rnd.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
    }
}
