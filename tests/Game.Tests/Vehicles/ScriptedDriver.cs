using Quillmar.Vehicles;

namespace Game.Tests.Vehicles;

/// <summary>
/// A driver that writes the cockpit every physics step before it runs, mapping the pedals as the
/// player's input does: in reverse the brake pedal drives and the throttle pedal brakes.
/// </summary>
[ExecutionOrder(0)]
internal sealed class ScriptedDriver : Behaviour
{
    public Cockpit Cockpit = null!;
    public float ThrottlePedal;
    public float BrakePedal;
    public float Handbrake;
    public float Steer;

    protected internal override void Awake() => Cockpit ??= GetComponentInParent<Cockpit>()!;

    protected internal override void FixedUpdate()
    {
        Cockpit.Steering = Steer;
        Cockpit.Handbrake = Handbrake;
        if (Cockpit.TCU.CurrentState == TCU.States.Reverse)
        {
            Cockpit.Throttle = BrakePedal;
            Cockpit.Brake = ThrottlePedal;
        }
        else
        {
            Cockpit.Throttle = ThrottlePedal;
            Cockpit.Brake = BrakePedal;
        }
    }
}
