namespace Quillmar.Vehicles;

public partial class TCU
{
    /// <summary>A gear change in progress; selector commands during it only change where it ends.</summary>
    public sealed class Shifiting : StateBase
    {
        const float BlipMargin = 100f;

        public readonly int targetGear;
        public readonly float startTime;
        internal StateBase _nextState;
        internal readonly float _startClutch;

        public Shifiting(TCU tcu, int targetGear, StateBase nextState) : base(tcu)
        {
            this.targetGear = targetGear;
            startTime = tcu.Now;
            _nextState = nextState;
            _startClutch = tcu.Coupling;
        }

        public override string Name => _nextState.Name;

        public override States State => _nextState.State;

        public override void SwitchState(StateBase state) => _nextState = state;

        public override void Update()
        {
            float rpm = tcu.Rpm;
            if (targetGear < tcu.Gear)
            {
                // Down: a full blip on an open clutch until the engine turns as fast as the target gear needs.
                tcu.Coupling = 0f;
                tcu.EngineThrottle = 1f;
                var gearbox = tcu._gearbox!;
                float needed = gearbox.OutputValues.angularVelocity * PowertrainComponentV2.RADSEC_2_RPM * gearbox.GetGearRatio(targetGear);
                if (rpm >= needed || rpm > tcu.MaxRpm - BlipMargin) Complete();
                return;
            }

            // Up: throttle cut and a clutch dip that is deepest at half the shift time; the old gear stays in meanwhile.
            float elapsed = tcu.Now - startTime;
            if (elapsed > tcu._shiftTime)
            {
                Complete();
                return;
            }
            if (rpm > tcu.IdleRpm) tcu.EngineThrottle = 0f;
            tcu.Coupling = Mathf.Clamp(_startClutch - DipDepth(elapsed, tcu._shiftTime), 0f, 1f);
        }

        /// <summary>A triangle from 0 to 1 at half the shift time and back to 0 at its end.</summary>
        internal static float DipDepth(float elapsed, float shiftTime)
        {
            float r = 2f * elapsed / shiftTime % 2f;
            if (r < 0f) r += 2f;
            return 1f - MathF.Abs(r - 1f);
        }

        private void Complete()
        {
            tcu.Gear = targetGear;
            tcu._state = _nextState;
        }
    }
}
