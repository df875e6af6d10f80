using Platform.Physics;

namespace Quillmar.Pellux.Dragway;

public partial class DragRaceLine
{
    /// <summary>Waiting for a car: first the pre-stage box, then the stage box half a metre on.</summary>
    public sealed class StagingState : State
    {
        internal const float MaxAlignment = 10f;
        // A car set at exactly the limit must not lose its place to the rounding of its rotation.
        internal const float AlignmentSlack = 1e-3f;
        internal const float TIMEOUT = 5f;

        internal OnTriggerCallback? _nextStageCallback;
        internal Rigidbody? _targetRigidbody;
        internal float _timeout;
        internal bool _preStaged;

        public StagingState(DragRaceLine line) : base(line)
        {
            line._stagingReset.Invoke();
            _nextStageCallback = line.CreateBox("Pre-Stage", 0f, StageBoxWidth, PreStage);
        }

        public bool PreStaged => _preStaged;

        public override void Update(float deltaTime)
        {
            if (!_preStaged) return;
            _timeout += deltaTime;
            if (_timeout > TIMEOUT) SwitchState(new StagingState(_line));
        }

        internal override void Leave() => RemoveBox(ref _nextStageCallback);

        private void PreStage(Rigidbody body)
        {
            // A car rolling in crooked has to back out and come in again.
            if (HeadingAngle(body.Rotation, _line.Transform.Rotation) > MaxAlignment + AlignmentSlack) return;
            _targetRigidbody = body;
            _preStaged = true;
            _timeout = 0f;
            RemoveBox(ref _nextStageCallback);
            _nextStageCallback = _line.CreateBox("Stage", _line._stagesSpacing, StageBoxWidth, Stage);
            Notify(body, static l => l.OnPreStage());
            _line._preStage.Invoke(body);
        }

        private void Stage(Rigidbody body)
        {
            if (!ReferenceEquals(body, _targetRigidbody) || _line._state != this) return;
            Notify(body, static l => l.OnStage());
            _line._stage.Invoke();
            SwitchState(new CountdownState(_line, body));
        }
    }
}
