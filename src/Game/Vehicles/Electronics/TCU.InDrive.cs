namespace Quillmar.Vehicles;

public partial class TCU
{
    /// <summary>The automatic: shifts by the cruise map, or by the sport map while the throttle (or its memory) is high.</summary>
    public class InDrive : StateBase
    {
        // The driven wheels must turn at least this close to the road speed before an upshift.
        const float UpshiftGrip = 0.9f;

        public float? lastShiftTime;
        internal Vector2 _cruiseMap;
        internal Vector2 _sportMap;
        internal float _sportThrottleLevel = 0.5f;
        internal float _sportDecay;

        public InDrive(TCU tcu, Vector2 cruiseMap, Vector2 sportMap) : base(tcu)
        {
            _cruiseMap = cruiseMap;
            _sportMap = sportMap;
        }

        public override string Name => "Drive";

        public override States State => States.Drive;

        public override void Update()
        {
            lastShiftTime ??= tcu.Now;
            if (tcu.Gear <= 0)
            {
                Shift(1);
                return;
            }

            // A throttle memory that falls by 1 per second keeps a full-throttle moment on the sport map for a while.
            float memory = MathF.Max(tcu.EngineThrottle, _sportDecay);
            _sportDecay = memory;
            var map = memory > _sportThrottleLevel ? _sportMap : _cruiseMap;
            _sportDecay = Mathf.MoveTowards(_sportDecay, 0f, Time.FixedDeltaTime);

            float rpm = tcu.Rpm;
            float idle = tcu.IdleRpm;
            float band = tcu.MaxRpm - idle;
            // The grip check walks the drivetrain to the wheels, so it is asked last.
            if (tcu.Coupling > 0.99f && rpm >= idle + map.Y * band && WheelsGrip(rpm)) NextGear();
            else if (rpm <= idle + map.X * band) PrevGear();
        }

        // No upshift while the driven wheels spin: the road speed must match what the engine speed
        // gives in this gear (comparing with the speed at maximum rpm would forbid every early upshift).
        private bool WheelsGrip(float rpm)
        {
            float geared = tcu._gearbox!.RpmToSpeed(rpm);
            return geared > 0f && tcu._ecu!.Speed / geared > UpshiftGrip;
        }

        public override void NextGear()
        {
            if (TooSoon()) return;
            if (tcu.Gear < tcu.GearsCount) Shift(tcu.Gear + 1);
        }

        public override void PrevGear()
        {
            if (TooSoon()) return;
            if (tcu.Gear > 1) Shift(tcu.Gear - 1);
        }

        private bool TooSoon() => lastShiftTime is { } last && tcu.Now - last < tcu._shiftTime;

        public override void Shift(int gear)
        {
            if (gear < 1 || gear == tcu.Gear || gear > tcu.GearsCount) return;
            tcu._state = new Shifiting(tcu, gear, this);
            lastShiftTime = null;
        }
    }
}
