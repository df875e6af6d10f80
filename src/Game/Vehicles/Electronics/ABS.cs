namespace Quillmar.Vehicles;

/// <summary>Anti-lock: a foot brake whose wheel slips drops to a hundredth of its pedal for the step.</summary>
// Runs before TCS at the same control-unit order, so that when both act on a brake traction control decides.
[ExecutionOrder(ExecutionOrders.Eletronic)]
public class ABS : Behaviour
{
    const float MinPedal = 0.1f;

    internal float _slipThreshold = 0.1f;
    internal Brakes[] _brakes = [];
    internal bool _activated;

    /// <summary>Whether a brake value was changed in the last physics step.</summary>
    public bool Activated => _activated;

    protected internal override void Start()
    {
        _brakes = GetComponentsInChildren<Brakes>();
    }

    protected internal override void FixedUpdate()
    {
        _activated = false;
        var brakes = _brakes;
        for (int i = 0; i < brakes.Length; i++)
        {
            var brake = brakes[i];
            if (brake.type != Brakes.Types.Foot || brake.Value <= MinPedal) continue;
            if (MathF.Abs(brake.Wheel!.FowardSlip) <= _slipThreshold) continue;
            brake.Value = Mathf.Clamp01(brake.Value * 0.01f);
            _activated = true;
        }
    }
}
