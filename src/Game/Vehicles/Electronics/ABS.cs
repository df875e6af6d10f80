namespace Quillmar.Vehicles;

/// <summary>Anti-lock: a foot brake whose wheel slips drops to a hundredth of its pedal for the step.</summary>
// Runs before TCS at the same control-unit order, so that when both act on a brake traction control decides.
[ExecutionOrder(ExecutionOrders.Eletronic)]
public class ABS : BrakeAssist
{
    const float MinPedal = 0.1f;

    protected override bool Adjust(Brakes brake)
    {
        if (brake.type != Brakes.Types.Foot || brake.Value <= MinPedal) return false;
        if (MathF.Abs(brake.Wheel!.FowardSlip) <= _slipThreshold) return false;
        brake.Value = Mathf.Clamp01(brake.Value * 0.01f);
        return true;
    }

    // Only a foot brake's pedal above the minimum gives it work, and giving one says so.
    private protected override bool WaitForWork()
    {
        foreach (var brake in _brakes)
            if (brake.type == Brakes.Types.Foot && !(brake.Value <= MinPedal)) return false;
        foreach (var brake in _brakes)
            if (brake.type == Brakes.Types.Foot) brake.WakeOnValue(this, MinPedal);
        return true;
    }
}
