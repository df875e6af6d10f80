using Quillmar.Vehicles;

namespace Bench;

/// <summary>Holds the cockpit at a steady speed on a steady circle, so every step of a long run costs the same.</summary>
[ExecutionOrder(0)]
internal sealed class CircleDriver : Behaviour
{
    public float TargetSpeed = 40f;
    public float Steer = 0.25f;
    private Cockpit _cockpit = null!;

    protected internal override void Awake() => _cockpit = GetComponent<Cockpit>()!;

    // Once every unit of the car is awake.
    protected internal override void Start() => _cockpit.StartUp();

    protected internal override void FixedUpdate()
    {
        _cockpit.Steering = Steer;
        _cockpit.Throttle = Mathf.Clamp01((TargetSpeed - _cockpit.Speed) * 0.05f);
        _cockpit.Brake = 0f;
    }
}
