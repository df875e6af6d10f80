namespace Quillmar.Vehicles;

/// <summary>Traction control: any brake whose wheel spins faster than the road brakes fully for the step.</summary>
// One after ABS, so the order between the two assists is fixed rather than left to creation order.
[ExecutionOrder(ExecutionOrders.Eletronic + 1)]
public class TCS : Behaviour
{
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
            if (brake.Wheel!.FowardSlip <= _slipThreshold) continue;
            brake.Value = Mathf.Clamp01(brake.Value + 1f);
            _activated = true;
        }
    }
}
