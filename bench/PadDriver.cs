using Platform.Input;
using Quillmar.Vehicles;

namespace Bench;

/// <summary>
/// A player holding the pad so that the lead car drives the scripted driver's circle (its speed and its
/// steering), so player-driven cars cost what scripted ones do but for the input path itself.
/// </summary>
internal sealed class PadDriver : Behaviour
{
    public Gamepad Pad = null!;
    public Cockpit Lead = null!;
    public float TargetSpeed = 40f;
    public float TargetSteering = 0.25f;
    private float _stick = 0.3f;

    protected internal override void Update()
    {
        Pad.SetRightTrigger(Mathf.Clamp01((TargetSpeed - Lead.Speed) * 0.05f));
        _stick = Math.Clamp(_stick + (TargetSteering - Lead.Steering) * 0.5f, -1f, 1f);
        Pad.SetLeftStick(new Vector2(_stick, 0f));
    }
}
