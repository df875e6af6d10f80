/*
 * Bursts particles out of an origin and draws them onto a target, reusing finished ones from a
 * queue. While the time window set in OnEnable is open, Update calls Spawn, which takes an idle
 * particle or instantiates the template and starts a Fly routine for it. Fly moves the particle
 * once a frame until it arrives, then Park deactivates it and queues it again. A particle is
 * listed in _flying during its flight and in _particles while it waits, and Update gradually
 * destroys the waiting ones.
 */
using System.Collections;
using Platform.UI;

namespace Quillmar.UI.Particles;

/// <summary>For a while after it is enabled, bursts pooled image particles out of an origin and homes them onto a target.</summary>
public sealed class UIParticle : Behaviour
{
    /// <summary>Particles this close to the target (in x and y) have arrived.</summary>
    public const float ArrivalDistance = 10f;

    internal RectTransform? _origin;
    internal RectTransform? _target;
    internal Prefab? _template;
    internal Vector2 _burstSpeed = new(100f, 200f);
    internal float _duration = 3f;
    internal float _maxSpeed = 100f;
    internal AnimationCurve? _accelerationCurve;
    internal float _spawnRate = 10f;
    internal Gradient? _color;
    internal bool _playOnEnable;
    /// <summary>
    /// With float.MaxValue in both times, now minus _lastSpawnTime is hugely negative and never
    /// exceeds the spawn interval, so Update spawns nothing until OnEnable sets real times.
    /// </summary>
    internal float _startTime = float.MaxValue;
    internal float _lastSpawnTime = float.MaxValue;
    internal readonly Queue<RectTransform> _particles = new();
    internal float _lastQueueTime;
    // Particles in flight, so a disable can hand them back to the pool.
    private readonly List<RectTransform> _flying = new();

    public float SpawnRate
    {
        get => _spawnRate;
        set => _spawnRate = value;
    }

    /// <summary>Particles flying now.</summary>
    public int FlyingCount => _flying.Count;

    /// <summary>Particles waiting, inactive, to be reused.</summary>
    public int IdleCount => _particles.Count;

    protected internal override void Awake()
    {
        _startTime = float.MaxValue;
        _lastSpawnTime = float.MaxValue;
    }

    protected internal override void OnEnable()
    {
        if (!_playOnEnable) return;
        _startTime = Time.CurrentTime;
        _lastSpawnTime = _startTime;
    }

    // Routines stop with the component; their particles would otherwise hang mid-flight until reused.
    protected internal override void OnDisable()
    {
        // Stopped before parking, so that no routine goes on moving a parked particle or parks it
        // a second time.
        StopAllCoroutines();
        foreach (var p in _flying) Park(p);
        _flying.Clear();
    }

    protected internal override void Update()
    {
        float now = Time.CurrentTime;
        // Setting _lastSpawnTime to now ends the loop after one pass at a positive rate. A rate of
        // 0 makes the interval infinite, so nothing spawns.
        while (now - _startTime < _duration && now - _lastSpawnTime > 1f / _spawnRate)
        {
            _lastSpawnTime = now;
            // Rounded up, so a pass spawns at least one when time has advanced: at rate 10, a 0.02
            // s frame gives 1 and a 0.25 s frame gives 3.
            int count = (int)MathF.Ceiling(Time.DeltaTime * _spawnRate);
            for (int i = 0; i < count; i++) Spawn();
        }
        // Trims one idle particle at a time. At rate 10 that takes 0.9 s without any particle
        // being parked or trimmed, as both restart the wait.
        if (now - _lastQueueTime > 1f - 1f / _spawnRate && _particles.Count > 0)
        {
            Object.Destroy(_particles.Dequeue().GameObject);
            _lastQueueTime = now;
        }
    }

    private void Spawn()
    {
        RectTransform? particle = null;
        while (particle is null && _particles.Count > 0)
        {
            var idle = _particles.Dequeue();
            // A queued particle may have been destroyed while it waited; such entries are dropped
            // and the next one is tried.
            if (Object.Exists(idle)) particle = idle;
        }
        if (particle is not null) particle.GameObject.SetActive(true);
        else if (_template is not null) particle = _template.Instantiate(Transform).Transform as RectTransform;
        if (particle is null) return;
        // Listed before the routine starts, because Fly takes it off the list when it ends, which
        // may be at its first step.
        _flying.Add(particle);
        StartCoroutine(Fly(particle));
    }

    private IEnumerator Fly(RectTransform particle)
    {
        var image = particle.GetComponent<Image>();
        if (_origin is not null) particle.Position = _origin.Position;
        float speed = Random.Range(_burstSpeed.X, _burstSpeed.Y);
        float angle = Random.Range(0f, 360f) * (MathF.PI / 180f);
        var velocity = speed * new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
        float launch = PlanarDistance(particle);
        float current = launch;
        float age = 0f;
        // Without a target PlanarDistance gives 0, so the loop is skipped or left and the particle
        // is parked.
        while (current > ArrivalDistance && _target is not null)
        {
            float dt = Time.DeltaTime;
            var p = particle.Position;
            var moved = new Vector2(p.X, p.Y) + velocity * dt;
            float factor = _accelerationCurve?.Evaluate(age) ?? 1f;
            var goal = new Vector2(_target.Position.X, _target.Position.Y);
            moved = MoveTowards(moved, goal, factor * _maxSpeed);
            particle.Position = new Vector3(moved, 0f);
            current = PlanarDistance(particle);
            // The gradient runs from 0 at launch towards 1 at the target: launched at 400 and now
            // at 100 gives 0.75.
            if (image is not null && _color is not null) image.Color = _color.Evaluate(launch > 0f ? 1f - current / launch : 1f);
            age += dt;
            yield return null;
        }
        _flying.Remove(particle);
        Park(particle);
    }

    private void Park(RectTransform particle)
    {
        if (!Object.Exists(particle)) return;
        particle.GameObject.SetActive(false);
        _particles.Enqueue(particle);
        _lastQueueTime = Time.CurrentTime;
    }

    private float PlanarDistance(RectTransform particle)
    {
        if (_target is null) return 0f;
        var a = particle.Position;
        var b = _target.Position;
        return new Vector2(a.X - b.X, a.Y - b.Y).Length();
    }

    /// <summary>
    /// Moves by step without overshooting: a step of 100 covers 100 of a distance of 250, but lands
    /// on the goal from 60. The zero-length test avoids dividing by zero when step is negative.
    /// </summary>
    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float step)
    {
        var d = to - from;
        float length = d.Length();
        return length <= step || length == 0f ? to : from + d / length * step;
    }
}
