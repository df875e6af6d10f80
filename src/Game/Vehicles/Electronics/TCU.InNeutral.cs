namespace Quillmar.Vehicles;

public partial class TCU
{
    /// <summary>Holds neutral with the clutch closed: the input shaft spins with the engine.</summary>
    public sealed class InNeutral(TCU tcu) : StateBase(tcu)
    {
        public override string Name => "Neutral";

        public override States State => States.Neutral;

        public override void Update()
        {
            tcu.Gear = 0;
            tcu.Coupling = 1f;
        }
    }
}
