using Platform.Events;
using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>
/// Gives a 3D car trigger copies of its solid colliders; while traffic bodies are inside them the car loses speed
/// (half of it per second by default).
/// </summary>
public sealed class TrafficTrigger : Behaviour
{
    internal int _trafficLayer;
    internal string _tag = "VehicleCollider";
    internal float _slowDownRatio = 0.5f;
    internal GameEvent<float> _onTrigger = new();
    internal Rigidbody? _rigidbody;
    // A body with several colliders stays inside while any of them is, so count colliders per body.
    internal readonly Dictionary<Rigidbody, int> _rigidbodies = new();

    /// <summary>The bodies inside the trigger copies now.</summary>
    public IReadOnlyCollection<Rigidbody> Inside => _rigidbodies.Keys;

    protected internal override void Awake()
    {
        _rigidbody = GetComponentInParent<Rigidbody>();
        var holder = new GameObject("Traffic Trigger");
        holder.Transform.SetParent(Transform, false);
        if (_rigidbody is null) return;
        foreach (var collider in _rigidbody.GetComponentsInChildren<Collider>(true))
        {
            if (collider is WheelCollider || collider.IsTrigger) continue;
            var child = new GameObject(collider.GameObject.Name);
            child.Transform.SetParent(holder.Transform, false);
            child.Transform.Position = collider.Transform.Position;
            child.Transform.Rotation = collider.Transform.Rotation;
            child.Transform.LocalScale = collider.Transform.LocalScale;
            child.Layer = _trafficLayer;
            child.Tag = _tag;
            var copy = collider.Clone(child);
            copy.IsTrigger = true;
            child.AddComponent<ChildTrigger>().TrafficTrigger = this;
        }
    }

    protected internal override void FixedUpdate()
    {
        if (_rigidbodies.Count == 0 || _rigidbody is null) return;
        var v = _rigidbody.Velocity;
        _rigidbody.Velocity = v - SlowDown(v, _slowDownRatio, Time.FixedDeltaTime);
    }

    /// <summary>The velocity taken off in one step: ratio × v × dt, whatever the mass.</summary>
    public static Vector3 SlowDown(Vector3 velocity, float ratio, float dt) => velocity * (ratio * dt);

    internal void Enter(Rigidbody body)
    {
        _rigidbodies.TryGetValue(body, out int n);
        _rigidbodies[body] = n + 1;
        if (n == 0) _onTrigger.Invoke(0f);
    }

    internal void Exit(Rigidbody body)
    {
        if (!_rigidbodies.TryGetValue(body, out int n)) return;
        if (n <= 1) _rigidbodies.Remove(body);
        else _rigidbodies[body] = n - 1;
    }

    /// <summary>On each trigger copy: hands the contacts of solid colliders with a body to the owner.</summary>
    public sealed class ChildTrigger : Behaviour
    {
        public TrafficTrigger? TrafficTrigger;

        protected internal override void OnTriggerEnter(Collider other)
        {
            if (TrafficTrigger is null || other.IsTrigger || other.AttachedRigidbody is not { } body || body == TrafficTrigger._rigidbody) return;
            TrafficTrigger.Enter(body);
        }

        protected internal override void OnTriggerExit(Collider other)
        {
            if (TrafficTrigger is null || other.IsTrigger || other.AttachedRigidbody is not { } body) return;
            TrafficTrigger.Exit(body);
        }
    }
}
