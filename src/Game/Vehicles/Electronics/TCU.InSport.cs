namespace Quillmar.Vehicles;

public partial class TCU
{
    /// <summary>The automatic on its sport map at every throttle.</summary>
    public sealed class InSport : InDrive
    {
        public InSport(TCU tcu, Vector2 sportMap) : base(tcu, Vector2.Zero, sportMap)
        {
            _sportThrottleLevel = -1f;
        }

        public override string Name => "Sport";

        public override States State => States.Sport;
    }
}
