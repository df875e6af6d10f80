/*
 * Keeps a finished lane occupied until Winner or Loser on the lane sets one of the two flags,
 * which exclude each other. A winning lane reuses the countdown event to run its lamps in a loop.
 * The next StagingState needs both a verdict and the rest time.
 */
using Platform.Physics;

namespace Quillmar.Pellux.Dragway;

public partial class DragRaceLine
{
    /// <summary>Past the deciding mark: waits for the verdict (the winner's tree chases its lamps), then stages again 3 s after finishing.</summary>
    public sealed class FinishState : State
    {
        internal const float RestTime = 3f;
        internal const float ChaseRate = 20f;
        internal const float ChaseLamps = 4f;

        internal bool _winner;
        internal bool _loser;
        internal int _countdown;
        internal float _countdowntime;
        internal float _startTime;
        internal Rigidbody _target;

        public FinishState(DragRaceLine line, Rigidbody target) : base(line)
        {
            _target = target;
            _startTime = Time.CurrentTime;
            Notify(target, static l => l.OnFinished());
        }

        public bool IsWinner => _winner;

        public bool IsLoser => _loser;

        public override void Update(float deltaTime)
        {
            if (_winner)
            {
                _countdowntime = Chase(_countdowntime, deltaTime);
                int n = (int)MathF.Ceiling(_countdowntime - 1f);
                if (n != _countdown)
                {
                    _countdown = n;
                    _line._countdown.Invoke(n);
                }
            }
            if (!_winner && !_loser) return;
            // The rest runs from the finish, not from the verdict, so a verdict arriving later
            // than 3 s restages the lane on its next update.
            if (Time.CurrentTime - _startTime > RestTime) SwitchState(new StagingState(_line));
        }

        /// <summary>One frame of the winner's lamp chase: 20 steps a second down through [0, 4), wrapping.</summary>
        internal static float Chase(float value, float deltaTime)
        {
            float x = value - ChaseRate * deltaTime;
            // Floor wraps downwards over any number of laps: from 0 with a 0.02 s frame, x is
            // -0.4, the floor is -1 and the result 3.6, which Update announces as 3.
            x -= MathF.Floor(x / ChaseLamps) * ChaseLamps;
            return Math.Clamp(x, 0f, ChaseLamps);
        }
    }
}
