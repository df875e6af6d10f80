namespace Quillmar.Vehicles;

/// <summary>Traction control: any brake whose wheel spins faster than the road brakes fully for the step.</summary>
// One after ABS, so the order between the two assists is fixed rather than left to creation order.
[ExecutionOrder(ExecutionOrders.Eletronic + 1)]
public class TCS : BrakeAssist
{
    protected override bool Adjust(Brakes brake)
    {
        if (brake.Wheel!.FowardSlip <= _slipThreshold) return false;
        brake.Value = Mathf.Clamp01(brake.Value + 1f);
        return true;
    }

    // Only a spinning wheel gives it work; the wheels record their slip after each step and say when one spins.
    private protected override bool WaitForWork()
    {
        foreach (var brake in _brakes)
            if (brake.Wheel is not WheelController { IsActiveAndEnabled: true } || !(brake.Wheel.FowardSlip <= _slipThreshold)) return false;
        foreach (var brake in _brakes) ((WheelController)brake.Wheel!).WakeOnSlip(this, spin: _slipThreshold);
        return true;
    }
}
