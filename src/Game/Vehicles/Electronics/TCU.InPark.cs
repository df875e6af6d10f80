namespace Quillmar.Vehicles;

public partial class TCU
{
    /// <summary>Holds first gear: a stopped engine holds the car, a running one idles on an open clutch.</summary>
    public sealed class InPark(TCU tcu) : StateBase(tcu)
    {
        public override string Name => "Park";

        public override States State => States.Park;

        public override void Update()
        {
            tcu.Gear = 1;
            tcu.Coupling = tcu._ecu!.IsOn ? 0f : 1f;
        }
    }
}
