using Platform.Audio.Middleware;
using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>A body's contact sounds: a one-shot for each hit, and a scrape loop that follows glancing contact.</summary>
public sealed class SoundCollisionAudio : Behaviour
{
    /// <summary>The scrape loop; its "speed" is the sliding speed in km/h.</summary>
    [Serializable]
    public sealed class Scrape
    {
        internal EventReference _event;
    }

    /// <summary>The hit sound; its "intensity" is how squarely the hit lands (0..1).</summary>
    [Serializable]
    public sealed class Impacts
    {
        internal EventReference _event;
    }

    // 5 km/h, squared, in (m/s)^2: slower direct contacts stay silent.
    private const float ImpactSpeedSquared = 1.9290125f;

    internal Scrape _scrape = new();
    internal Impacts _impacts = new();
    internal Rigidbody? _rigidbody;
    internal EventInstance _scrapeInstance;

    protected internal override void Awake() => _rigidbody = GetComponentInParent<Rigidbody>();

    /// <summary>|cos| of the angle between the relative velocity and the impulse; 0 when either is (almost) zero.</summary>
    public static float Alignment(Vector3 relativeVelocity, Vector3 impulse)
        => MathF.Abs(Vector3.Dot(Direction(relativeVelocity), Direction(impulse)));

    private static Vector3 Direction(Vector3 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        var rel = collision.RelativeVelocity;
        float speed = rel.Length();
        float d = Alignment(rel, collision.Impulse);
        if (d <= 0.1f)
        {
            if (!_scrapeInstance.IsValid())
            {
                _scrapeInstance = AudioMiddleware.CreateInstance(_scrape._event);
                _scrapeInstance.Set3DAttributes(Attributes3D.From(Transform, _rigidbody));
                AudioMiddleware.AttachInstanceToGameObject(_scrapeInstance, Transform, _rigidbody);
                _scrapeInstance.Start();
            }
            _scrapeInstance.SetParameterByName("speed", speed * 3.6f);
            return;
        }
        if (rel.LengthSquared() <= ImpactSpeedSquared) return;
        var impact = AudioMiddleware.CreateInstance(_impacts._event);
        impact.Set3DAttributes(Attributes3D.At(ContactCentre(collision)));
        impact.SetParameterByName("intensity", d);
        impact.Start();
        impact.Release();
    }

    private Vector3 ContactCentre(Collision collision)
    {
        int n = collision.ContactCount;
        // A contact reported without points sounds at the body rather than at a point that is not a number.
        if (n == 0) return Transform.Position;
        var sum = Vector3.Zero;
        for (int i = 0; i < n; i++) sum += collision.GetContact(i).Point;
        return sum / n;
    }

    protected internal override void OnCollisionStay(Collision collision)
    {
        if (_scrapeInstance.IsValid()) _scrapeInstance.SetParameterByName("speed", collision.RelativeVelocity.Length() * 3.6f);
    }

    protected internal override void OnCollisionExit(Collision collision)
    {
        if (_scrapeInstance.IsValid()) _scrapeInstance.SetParameterByName("speed", 0f);
    }

    protected internal override void OnDestroy()
    {
        // The loop would otherwise go on sounding where the car was, for as long as the game runs.
        if (!_scrapeInstance.IsValid()) return;
        _scrapeInstance.Stop(StopMode.AllowFadeOut);
        _scrapeInstance.Release();
    }
}
