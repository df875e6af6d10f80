using Platform.Animation;

namespace Quillmar.Vehicles;

/// <summary>The active rear wing: up above the speed threshold, down below half of it, air-brake position while braking hard.</summary>
[ExecutionOrder(1000)]
public sealed class ChironSpoiler : Behaviour
{
    internal Animator? _animator;
    internal float _speedThreshold = 60f;
    internal float _raisedTime = 1f;
    internal float _brakeTime = 1.5f;
    internal float _time;
    internal bool _raise;
    internal Cockpit? _cockpit;

    public bool Raised => _raise;

    protected internal override void Start() => _cockpit ??= GetComponentInParent<Cockpit>();

    protected internal override void LateUpdate()
    {
        if (_cockpit is null) return;
        Step(_cockpit.Speed, _cockpit.Brake, Time.DeltaTime);
        _animator?.SetFloat("Time", _time);
    }

    /// <summary>One frame of the wing at a speed (km/h) and brake input.</summary>
    internal void Step(float speed, float brake, float dt)
    {
        if (_raise)
        {
            _time = Mathf.MoveTowards(_time, brake > 0.5f ? _brakeTime : _raisedTime, dt);
            if (speed < _speedThreshold * 0.5f) _raise = false;
        }
        else
        {
            _time = Mathf.MoveTowards(_time, 0f, dt);
            if (speed > _speedThreshold) _raise = true;
        }
    }
}
