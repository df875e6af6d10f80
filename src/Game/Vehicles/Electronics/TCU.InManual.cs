/*
 * Leaves the gear alone until a request comes, except that neutral or reverse is left for first;
 * each change hands control to a Shifiting, which returns to this same instance when it completes.
 */
namespace Quillmar.Vehicles;

public partial class TCU
{
    /// <summary>The driver shifts; a request for any gear 1..n runs a full shift.</summary>
    public sealed class InManual : StateBase
    {
        public InManual(TCU tcu) : base(tcu)
        {
            Log.Info("Shifted into manual");
        }

        public override string Name => "Manual";

        public override States State => States.Manual;

        public override void Update()
        {
            if (tcu.Gear <= 0) Shift(1);
        }

        public override void Shift(int gear)
        {
            // The gear already engaged passes this check and runs the upshift path, with throttle
            // cut and clutch dip.
            if (gear < 1 || gear > tcu.GearsCount) return;
            tcu._state = new Shifiting(tcu, gear, this);
        }

        public override void NextGear()
        {
            if (tcu.Gear < tcu.GearsCount) Shift(tcu.Gear + 1);
        }

        public override void PrevGear()
        {
            if (tcu.Gear > 1) Shift(tcu.Gear - 1);
        }
    }
}
