/*
 * Takes a staged car from the hold to the green light. Update reports the lane to the manager
 * until OpponentReady sets the release flag and its time, then waits, tells the car it is ready
 * and counts down to RacingState. FixedUpdate meanwhile pulls the car back to the position it had
 * on staging, and stops doing so once the count starts. The false-start box lives as long as the
 * state and leads to InvalidState instead.
 */
using Platform.Physics;

namespace Quillmar.Pellux.Dragway;

public partial class DragRaceLine
{
    /// <summary>
    /// A staged car held at its spot until the manager releases the lane; 5 s later the tree counts 3, 2, 1
    /// at two numbers a second and green starts the run. Touching the false-start box before green ends it.
    /// </summary>
    public sealed class CountdownState : State
    {
        internal const float ReadyDelay = 5f;
        internal const float CountRate = 2f;
        internal const float GlueReach = 3f;

        internal Rigidbody _targetRigidbody;
        internal OnTriggerCallback? _falseStartCallback;
        internal float _countdownValue = 3f;
        /// <summary>
        /// Starts at a value the count cannot reach, so the first number is announced as a change.
        /// </summary>
        internal int _countdown = int.MaxValue;
        internal Vector3 _targetPosition;
        internal bool _opponentReady;
        internal float _readyTime;
        internal bool _countdownStarted;

        public CountdownState(DragRaceLine line, Rigidbody target) : base(line)
        {
            _targetRigidbody = target;
            _targetPosition = target.Position;
            _falseStartCallback = line.CreateBox("False Start", 2f * line._stagesSpacing, StageBoxWidth, OnFalseStart);
        }

        public bool Released => _opponentReady;

        public bool CountdownStarted => _countdownStarted;

        public override void Update(float deltaTime)
        {
            if (!_opponentReady)
            {
                DragRaceManager.Staged(_line);
                return;
            }
            if (!_countdownStarted)
            {
                if (Time.CurrentTime - _readyTime <= ReadyDelay) return;
                _countdownStarted = true;
                Notify(_targetRigidbody, static l => l.OnReady());
            }
            if (_countdown <= 0) return;
            // At 0.02 s a frame the value goes from 3 to 2.96, which rounds up to 3 and is
            // announced at once; 2 follows after about 0.5 s, 1 after 1 s and 0 after 1.5 s.
            // Listeners get the 0 too, just before the switch to racing.
            _countdownValue -= CountRate * deltaTime;
            int n = (int)MathF.Ceiling(_countdownValue);
            if (n != _countdown)
            {
                _countdown = n;
                _line._countdown.Invoke(n);
                Notify(_targetRigidbody, l => l.OnCountdown(n));
            }
            if (_countdown <= 0) SwitchState(new RacingState(_line, _targetRigidbody));
        }

        public override void FixedUpdate(float deltaTime)
        {
            // The hold ends with the wait, so from the first number on the car can roll into the
            // false-start box.
            if (_countdownStarted || !Object.Exists(_targetRigidbody)) return;
            var position = _targetRigidbody.Position;
            float step = GlueStep(Vector3.Distance(position, _targetPosition), _line._glueVelocity, deltaTime);
            _targetRigidbody.Position = MoveTowards(position, _targetPosition, step);
        }

        /// <summary>How far the hold pulls the car back in one step: the full glue speed at the spot, nothing from 3 m away.</summary>
        internal static float GlueStep(float distance, float glueVelocityKmh, float dt)
        {
            // The cube keeps the pull strong near the spot: at 1.5 m the ratio is 0.5, its cube
            // 0.125, so 87.5% of the glue speed remains.
            float a = MathF.Min(distance / GlueReach, 1f);
            a = a * a * a;
            return (1f - a) * (glueVelocityKmh / 3.6f) * dt;
        }

        internal override void Leave() => RemoveBox(ref _falseStartCallback);

        private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
        {
            var d = to - from;
            float length = d.Length();
            return length <= maxStep || length == 0f ? to : from + d / length * maxStep;
        }

        private void OnFalseStart(Rigidbody body)
        {
            if (!ReferenceEquals(body, _targetRigidbody) || _line._state != this) return;
            // Building the state already reports the invalid run to the manager and the car; the
            // lane's own event waits until after the switch, so its listeners find InvalidState.
            var invalid = new InvalidState(_line, body);
            SwitchState(invalid);
            _line._falseStart.Invoke();
        }
    }
}
