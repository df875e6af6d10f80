/*
 * Drives the emission rate of a streak particle system from the cockpit's speed. Start fits the
 * emitter to the vehicle bounds and silences it, then LateUpdate sets the rate that RateAt works
 * out.
 */
using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>Speed streaks around the car: emission rises along a curve between two speeds.</summary>
public sealed class SpeedParticles : Behaviour
{
    internal Cockpit? _cockpit;
    internal VehicleBounds? _bounds;
    internal ParticleSystem? _particle;
    internal Vector2 _speed = new(50f, 300f);
    internal Vector2 _emissionRate = new(0f, 100f);
    internal AnimationCurve _emissionCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    protected internal override void Start()
    {
        if (_particle is null) return;
        if (_bounds is not null)
        {
            var b = _bounds.Bounds;
            // Extents are half sizes, so they are doubled to span the full width and height.
            _particle.Shape.Scale = new Vector3(2f * b.extents.X, 2f * b.extents.Y, 1f);
            _particle.Shape.Position = b.center;
        }
        _particle.Emission.RateOverTime = 0f;
    }

    /// <summary>Particles per second at a speed in km/h.</summary>
    internal float RateAt(float speed)
    {
        // With the default fields, 175 km/h gives t = 0.5 and a rate of 50. Equal speed limits
        // would divide by zero, so t stays 0.
        float t = _speed.Y == _speed.X ? 0f : Mathf.Clamp01((speed - _speed.X) / (_speed.Y - _speed.X));
        float e = Mathf.Clamp01(_emissionCurve.Evaluate(t));
        return _emissionRate.X + e * (_emissionRate.Y - _emissionRate.X);
    }

    protected internal override void LateUpdate()
    {
        if (_particle is null || _cockpit is null) return;
        _particle.Emission.RateOverTime = RateAt(_cockpit.Speed);
    }
}
