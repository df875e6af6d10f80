using Platform.Physics;

namespace Quillmar.Pellux.Dragway;

public partial class DragRaceLine
{
    /// <summary>
    /// From green: the launch box measures the reaction, then one box at a time times the 201, 402 and 804 m marks
    /// (measured from the launch line). A car gets 15 s more for every mark it has passed before it counts as stalled.
    /// </summary>
    public sealed class RacingState : State
    {
        internal const float BASE_TIMEOUT = 15f;

        internal Rigidbody _targetRigidbody;
        internal OnTriggerCallback? _nextStageCallback;
        internal float _launchTime;
        internal int _reached;

        public RacingState(DragRaceLine line, Rigidbody target) : base(line)
        {
            _targetRigidbody = target;
            _launchTime = Time.CurrentTime;
            _nextStageCallback = line.CreateBox("Launch", _offset, StageBoxWidth, Launch);
        }

        internal float _offset => 2f * _line._stagesSpacing;

        /// <summary>The game-clock time of this lane's green light.</summary>
        public float LaunchTime => _launchTime;

        public override void Update(float deltaTime)
        {
            if (Time.CurrentTime - _launchTime > (_reached + 1) * BASE_TIMEOUT)
                SwitchState(new InvalidState(_line, _targetRigidbody));
        }

        internal override void Leave() => RemoveBox(ref _nextStageCallback);

        private bool IsTarget(Rigidbody body) => ReferenceEquals(body, _targetRigidbody) && _line._state == this;

        private void Launch(Rigidbody body)
        {
            if (!IsTarget(body)) return;
            float reaction = Time.CurrentTime - _launchTime;
            _line._launched.Invoke(reaction);
            Notify(body, l => l.OnLaunched(reaction));
            RemoveBox(ref _nextStageCallback);
            _nextStageCallback = _line.CreateBox("201m", _offset + 201f, MarkBoxWidth, Reach201);
        }

        private void Reach201(Rigidbody body) => Reach(body, RaceLength._201m);

        private void Reach402(Rigidbody body) => Reach(body, RaceLength._402m);

        private void Reach804(Rigidbody body) => Reach(body, RaceLength._804m);

        private void Reach(Rigidbody body, RaceLength length)
        {
            if (!IsTarget(body)) return;
            float t = Time.CurrentTime - _launchTime;
            switch (length)
            {
                case RaceLength._201m: _line._201Time.Invoke(t); break;
                case RaceLength._402m: _line._402Time.Invoke(t); break;
                default: _line._804Time.Invoke(t); break;
            }
            RemoveBox(ref _nextStageCallback);
            if (length == RaceLength._201m)
            {
                _reached++;
                _nextStageCallback = _line.CreateBox("402m", _offset + 402f, MarkBoxWidth, Reach402);
            }
            else if (length == RaceLength._402m)
            {
                _reached++;
                _nextStageCallback = _line.CreateBox("804m", _offset + 804f, MarkBoxWidth, Reach804);
            }
            var results = new RaceResults(length, t, body.Velocity.Length() * 3.6f);
            // The manager listens here and may finish the lane before the car hears of the mark.
            _line._onCheckpoint.Invoke(results);
            Notify(body, l => l.OnCheckpoint(results));
        }
    }
}
