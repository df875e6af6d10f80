namespace Quillmar.Vehicles;

public partial class TCU
{
    /// <summary>Reverse: gets into gear -1 through a downshift, then drives the launch clutch like a forward gear.</summary>
    public sealed class InReverse(TCU tcu) : StateBase(tcu)
    {
        public override string Name => "Reverse";

        public override States State => States.Reverse;

        public override void Update()
        {
            if (tcu.Gear != -1) SwitchState(new Shifiting(tcu, -1, this));
        }
    }
}
