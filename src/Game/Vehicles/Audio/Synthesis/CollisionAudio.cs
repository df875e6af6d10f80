using Platform.Audio;
using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>Collision sounds on the engine's own sources: a one-shot per direct hit by strength, and a scrape loop for glancing contact.</summary>
public sealed class CollisionAudio : Behaviour
{
    /// <summary>The scrape loop and how its volume and pitch follow the sliding speed.</summary>
    [Serializable]
    public sealed class Scrape
    {
        public AudioClip? clip;
        public Vector2 pitchLimits = new(0.5f, 1.5f);
        public float volumeVelocity = 10f;
        public float pitchVelocity = 10f;
    }

    /// <summary>One impact strength: the hit must be faster than the threshold.</summary>
    [Serializable]
    public sealed class AudioSettings
    {
        public AudioClip? clip;
        public float velocityThreshold;
        public float volume = 1f;
        public float pitch = 1f;
    }

    // Frame time over which the scrape closes all of the gap to its target.
    private const float ScrapeSmoothing = 0.2f;

    internal Scrape _scrape = new();
    internal AudioSettings[] _impacts = [];
    internal AudioSource? _impactSource;
    internal AudioSource? _scrapeSource;
    internal readonly Dictionary<GameObject, float> _scrapes = new();
    private bool _scrapePaused;

    internal AudioSource ImpactSource => _impactSource ??= ChildSource("Impact Audio Source", null, false);
    internal AudioSource ScrapeSource => _scrapeSource ??= ChildSource("Scrape Audio Source", _scrape.clip, true);

    private AudioSource ChildSource(string name, AudioClip? clip, bool loop)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(Transform, false);
        var source = child.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = loop;
        source.SpatialBlend = 1f;
        source.RolloffMode = AudioRolloffMode.Custom;
        source.Volume = 0f;
        source.Clip = clip;
        return source;
    }

    private static Vector3 Direction(Vector3 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        var rel = collision.RelativeVelocity;
        float speed = rel.Length();
        float d = MathF.Abs(Vector3.Dot(Direction(rel), Direction(collision.Impulse)));
        if (d <= 0.1f)
        {
            _scrapes.TryAdd(collision.GameObject, speed);
            return;
        }
        // Rows are tried in order: a table from the hardest hit down gives each hit its strongest row.
        foreach (var row in _impacts)
        {
            if (speed * speed <= row.velocityThreshold * row.velocityThreshold) continue;
            var source = ImpactSource;
            source.Volume = d * row.volume;
            source.Pitch = row.pitch;
            source.PlayOneShot(row.clip);
            return;
        }
    }

    protected internal override void OnCollisionStay(Collision collision)
    {
        var other = collision.GameObject;
        if (_scrapes.ContainsKey(other)) _scrapes[other] = collision.RelativeVelocity.Length();
    }

    protected internal override void OnCollisionExit(Collision collision) => _scrapes.Remove(collision.GameObject);

    protected internal override void Update()
    {
        // No source until something has scraped at least once.
        if (_scrapeSource is null && _scrapes.Count == 0) return;
        float v = 0f, p = 0f;
        foreach (var speed in _scrapes.Values)
        {
            v += speed / _scrape.volumeVelocity;
            p += speed / _scrape.pitchVelocity;
        }
        float volumeTarget = Math.Clamp(v, 0f, 1f);
        float pitchTarget = Math.Clamp(p, _scrape.pitchLimits.X, _scrape.pitchLimits.Y);
        var source = ScrapeSource;
        float k = Math.Clamp(Time.DeltaTime / ScrapeSmoothing, 0f, 1f);
        source.Volume += (volumeTarget - source.Volume) * k;
        source.Pitch += (pitchTarget - source.Pitch) * k;
        if (source.Volume < 0.01f)
        {
            if (source.IsPlaying) { source.Pause(); _scrapePaused = true; }
        }
        else if (!source.IsPlaying)
        {
            if (_scrapePaused) source.UnPause();
            else source.Play();
            _scrapePaused = false;
        }
    }
}
