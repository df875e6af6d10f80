/*
 * Each physics step gathers the colliders within the radius and compares them with those already
 * known, so that a car sounds on entry and not again while it stays. FixedUpdate takes the clips
 * from the newcomer's WhooshSource and passes its collider to OnHit, which tests the relative
 * speed and plays one clip through a lazily created child source.
 */
using Platform.Audio;
using Platform.Physics2D;

namespace Quillmar.Vehicles;

/// <summary>The whoosh of a car passing a side-view car: each car inside the radius whooshes once per stay.</summary>
public sealed class WhooshAudio2D : Behaviour
{
    internal float _radius = 10f;
    internal float _velocityThreshold = 10f;
    internal float _volumeVelocity = 10f;
    internal float _pitchVelocity = 40f;
    internal AudioClip[] _clips = [];
    internal AudioSource? _source;
    internal Rigidbody2D? _rigidbody;
    internal readonly List<Collider2D> _hits = new();
    private readonly List<Collider2D> _found = new();

    internal AudioSource Source
    {
        get
        {
            if (_source is not null) return _source;
            var child = new GameObject("Whoosh Audio");
            child.Transform.SetParent(Transform, false);
            _source = child.AddComponent<AudioSource>();
            _source.PlayOnAwake = false;
            return _source;
        }
    }

    protected internal override void Awake() => _rigidbody = GetComponentInParent<Rigidbody2D>();

    protected internal override void FixedUpdate()
    {
        var centre = _rigidbody is not null ? _rigidbody.Position : new Vector2(Transform.Position.X, Transform.Position.Y);
        Physics2D.OverlapCircleAll(centre, _radius, _found);
        foreach (var c in _found)
        {
            if (_hits.Contains(c)) continue;
            // A collider on a child object still finds the marker, because the object of its
            // attached body is searched first.
            var source = (c.AttachedRigidbody?.GameObject ?? c.GameObject).GetComponent<WhooshSource>();
            if (source is null) continue;
            _clips = source.Clips;
            OnHit(c);
            break;
        }
        // Records every newcomer, including one that was too slow to sound, so none is tried again
        // until it leaves the circle.
        foreach (var c in _found)
            if (!_hits.Contains(c)) _hits.Add(c);
        // Runs backwards because RemoveAt shifts the later entries down.
        for (int i = _hits.Count - 1; i >= 0; i--)
            if (!_found.Contains(_hits[i])) _hits.RemoveAt(i);
    }

    public void OnHit(Collider2D other)
    {
        if (other.IsTrigger) return;
        var own = _rigidbody?.Velocity ?? Vector2.Zero;
        var rel = own - (other.AttachedRigidbody?.Velocity ?? Vector2.Zero);
        float speed = rel.Length();
        if (!(_velocityThreshold < speed)) return;
        if (_clips.Length == 0)
        {
            Log.Error($"{GameObject.Name}: a whoosh passed its speed test but has no clips to play.", this);
            return;
        }
        var clip = _clips[Random.Range(0, _clips.Length)];
        // With the default fields, a depth gap of 5 gives dz 0.5; at a relative speed of 20 the
        // pitch is 20 / 40 = 0.5 and the volume 0.5 * 2 = 1.
        float dz = MathF.Abs(other.Transform.Position.Z - Transform.Position.Z) / _radius;
        Source.Pitch = speed / _pitchVelocity;
        Source.PlayOneShot(clip, (1f - Math.Clamp(dz, 0f, 1f)) * (speed / _volumeVelocity));
    }
}
