/*
 * When a solid collider on the chosen layer enters this object's trigger, plays a random clip if
 * the relative speed is above a threshold. Side gives the signed sideways distance of the other
 * object, which picks the left or right child source and sets its pan. VolumeScale combines that
 * distance with the speed to set the loudness.
 */
using Platform.Audio;
using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>The whoosh of a car passing through this car's trigger sphere, on the side it passes.</summary>
public sealed class WhooshAudio : Behaviour
{
    internal AudioClip[] _clips = [];
    internal float _velocityThreshold = 10f;
    internal float _volumeVelocity = 30f;
    internal float _pitchVelocity = 30f;
    internal int _layer;
    internal SphereCollider? _collider;
    internal AudioSource? _leftSource;
    internal AudioSource? _rightSource;

    public SphereCollider? Collider => _collider ??= GetComponent<SphereCollider>();

    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    internal AudioSource LeftSource => _leftSource ??= ChildSource("Left Whoosh Audio");
    internal AudioSource RightSource => _rightSource ??= ChildSource("Right Whoosh Audio");

    private AudioSource ChildSource(string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(Transform, false);
        var source = child.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        // _layer is compared as a single layer index, not a mask.
        if (other.GameObject.Layer != _layer || other.IsTrigger) return;
        var body = Rigidbody;
        var own = body?.Velocity ?? Vector3.Zero;
        var otherBody = other.AttachedRigidbody;
        // A side without a rigidbody counts as standing still, so passing fixed scenery on that
        // layer can also whoosh.
        var rel = own - (otherBody?.Velocity ?? Vector3.Zero);
        float speed = rel.Length();
        if (!(_velocityThreshold < speed)) return;
        if (_clips.Length == 0)
        {
            Log.Error($"{GameObject.Name}: a whoosh passed its speed test but has no clips to play.", this);
            return;
        }
        var clip = _clips[Random.Range(0, _clips.Length)];
        var origin = body is not null ? body.Position : Transform.Position;
        float side = Side(rel, other.Transform.Position - origin);
        // A side of exactly 0 goes to the left source.
        var source = side > 0f ? RightSource : LeftSource;
        source.PanStereo = side;
        source.Pitch = speed / _pitchVelocity;
        source.PlayOneShot(clip, VolumeScale(speed, side, Collider?.Radius ?? 1f, _volumeVelocity));
    }

    /// <summary>How far the other car lies to the right (positive) or left of the direction of relative motion.</summary>
    public static float Side(Vector3 relativeVelocity, Vector3 offset)
    {
        float speed = relativeVelocity.Length();
        var dir = speed > 0.00001f ? relativeVelocity / speed : Vector3.Zero;
        // Up crossed with the motion points right: moving along +Z gives +X, so an offset of (2,
        // 0, 5) returns 2. The result is a distance, and is 0 when there is no relative motion or
        // it is purely vertical.
        return Vector3.Dot(Vector3.Cross(Vector3.UnitY, dir), offset);
    }

    /// <summary>Louder the faster and the closer the pass.</summary>
    public static float VolumeScale(float speed, float side, float radius, float volumeVelocity)
        => speed / volumeVelocity * (1f - Math.Clamp(MathF.Abs(side) / radius, 0f, 1f));
}
