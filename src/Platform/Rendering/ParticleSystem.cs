using Platform.Core;

namespace Platform.Rendering;

/// <summary>CPU particles: emission over time or on demand, a start shape, start values, colour and size over lifetime, drawn as camera-facing billboards.</summary>
/// <remarks>Live systems advance once per frame between Update and LateUpdate, so a value set in Update shows in the same frame.</remarks>
[RequireComponent(typeof(ParticleSystemRenderer))]
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Order of the particle pass among the loop's after-update hooks (animators run before it).</summary>
    public const int HookOrder = 100;

    private static readonly FrameUpdatedSet<ParticleSystem> s_live = new(LoopPhase.AfterUpdate, HookOrder, static (p, dt) => p.Simulate(dt));

    private ParticleMainModule _main = new();
    private ParticleEmissionModule _emission = new();
    private ParticleShapeModule _shape = new();
    private ParticleColorOverLifetimeModule _colorOverLifetime = new();
    private ParticleSizeOverLifetimeModule _sizeOverLifetime = new();
    private Particle[] _particles = new Particle[16];
    private int _count;
    private float _time;
    private float _emitCarry;
    private bool _playing;
    public ParticleMainModule Main => _main;
    public ParticleEmissionModule Emission => _emission;
    public ParticleShapeModule Shape => _shape;
    public ParticleColorOverLifetimeModule ColorOverLifetime => _colorOverLifetime;
    public ParticleSizeOverLifetimeModule SizeOverLifetime => _sizeOverLifetime;

    /// <summary>Playing: the clock runs and continuous emission is on.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playing and emitting continuously.</summary>
    public bool IsEmitting => _playing && _emission.Enabled;

    /// <summary>Playing or still holding live particles.</summary>
    public bool IsAlive => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>Counts every change of the particles, so the renderer rebuilds its billboards only when they moved.</summary>
    internal int Version { get; private set; }

    /// <summary>The live particles, in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts (or keeps) playing from the current time.</summary>
    public void Play()
    {
        // Only a stopped system can be idle: one already playing is not looked up again.
        if (_playing) return;
        _emitCarry = 0f;
        _playing = true;
        s_live.SetIdle(this, false);
    }

    /// <summary>Stops the clock and emission; live particles play out unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _time = 0f;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear()
    {
        _count = 0;
        Version++;
    }

    /// <summary>Emits count particles now from the shape, whether playing or not (capped by MaxParticles).</summary>
    public void Emit(int count)
    {
        bool idle = !_playing && _count == 0;
        EmitNow(count);
        if (idle && _count > 0) s_live.SetIdle(this, false);
    }

    // The frame's own emission: the system is playing, so never idle, and is not looked up.
    private void EmitNow(int count)
    {
        for (int i = 0; i < count && _count < _main.MaxParticles; i++) Spawn();
        if (count > 0) Version++;
    }

    /// <summary>Advances the system by dt seconds (the loop does this every frame for enabled systems).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (_playing)
        {
            float duration = MathF.Max(1e-3f, _main.Duration);
            if (_emission.Enabled)
            {
                float rate = MathF.Max(0f, _emission.RateOverTime.Evaluate(_time / duration, Platform.Core.Random.value));
                _emitCarry += rate * dt;
                int n = (int)_emitCarry;
                _emitCarry -= n;
                EmitNow(n);
            }
            _time += dt;
            if (_time >= duration)
            {
                if (_main.Loop) _time %= duration;
                else { _playing = false; _time = 0f; }
            }
        }
        if (_count == 0)
        {
            // Stopped and empty, it has nothing to advance until Play or Emit: the frame pass goes by it untouched.
            if (!_playing) s_live.SetIdle(this, true);
            return;
        }

        var gravity = new Vector3(0f, -9.81f * _main.GravityModifier * dt, 0f);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            i++;
        }
        Version++;
    }

    /// <summary>A particle's colour now: start colour times the lifetime gradient.</summary>
    public Color ColorOf(in Particle p)
        => _colorOverLifetime.Enabled ? p.StartColor * _colorOverLifetime.Color.Evaluate(p.NormalizedAge) : p.StartColor;

    /// <summary>A particle's size now: start size times the lifetime curve.</summary>
    public float SizeOf(in Particle p)
        => _sizeOverLifetime.Enabled ? p.StartSize * _sizeOverLifetime.Size.Evaluate(p.NormalizedAge) : p.StartSize;

    private void Spawn()
    {
        if (_count == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
        float t = _time / MathF.Max(1e-3f, _main.Duration);
        ShapePoint(out var position, out var direction);
        float speed = _main.StartSpeed.Evaluate(t, Platform.Core.Random.value);
        if (_main.SimulationSpace == ParticleSystemSimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            direction = Transform.TransformDirection(direction);
        }
        var color = _main.StartColor;
        if (_main.StartColorMax is { } max) color = Color.Lerp(color, max, Platform.Core.Random.value);
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = direction * speed,
            StartColor = color,
            StartSize = _main.StartSize.Evaluate(t, Platform.Core.Random.value),
            Lifetime = MathF.Max(1e-3f, _main.StartLifetime.Evaluate(t, Platform.Core.Random.value)),
        };
    }

    // A start point and direction in the system's local frame.
    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        var s = _shape;
        if (!s.Enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }
        switch (s.ShapeType)
        {
            case ParticleSystemShapeType.Sphere:
                direction = Platform.Core.Random.onUnitSphere;
                position = direction * (s.Radius * MathF.Cbrt(Platform.Core.Random.value));
                break;
            case ParticleSystemShapeType.Box:
                position = new Vector3(Platform.Core.Random.value - 0.5f, Platform.Core.Random.value - 0.5f, Platform.Core.Random.value - 0.5f);
                direction = Vector3.UnitZ;
                break;
            default:
                var disc = Platform.Core.Random.insideUnitCircle;
                float spread = MathF.Tan(Math.Clamp(s.Angle, 0f, 89f) * Mathf.Deg2Rad);
                position = new Vector3(disc.X * s.Radius, disc.Y * s.Radius, 0f);
                direction = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                break;
        }
        var rotation = Quaternions.Euler(s.Rotation);
        position = Vector3.Transform(position * s.Scale, rotation) + s.Position;
        direction = Vector3.Transform(direction, rotation);
    }

    protected internal override void Awake()
    {
        if (_main.PlayOnAwake) _playing = true;
    }

    protected internal override void OnEnable() => s_live.Add(this);

    protected internal override void OnDisable() => s_live.Remove(this);
}
