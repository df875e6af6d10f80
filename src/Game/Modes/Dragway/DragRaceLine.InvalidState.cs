using Platform.Physics;

namespace Quillmar.Pellux.Dragway;

public partial class DragRaceLine
{
    /// <summary>A spoiled run (false start or stall): the manager and the car are told, and the lane rests 5 s.</summary>
    public sealed class InvalidState : State
    {
        internal const float TIMEOUT = 5f;

        internal float _startTime;

        // Built while the lane still sits in its old state, so the manager hears of it from there.
        public InvalidState(DragRaceLine line, Rigidbody? body) : base(line)
        {
            _startTime = Time.CurrentTime;
            DragRaceManager.Invalid(line);
            Notify(body, static l => l.OnFalseStart());
        }

        public override void Update(float deltaTime)
        {
            if (Time.CurrentTime - _startTime > TIMEOUT) SwitchState(new StagingState(_line));
        }
    }
}
