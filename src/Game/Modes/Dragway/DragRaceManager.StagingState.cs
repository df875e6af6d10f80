/*
 * Gathers waiting lanes and hands them to a RacingState, from Staged when a second lane joins or
 * from Update when a lone lane's wait runs out. Invalid takes a lane out again.
 */
namespace Quillmar.Pellux.Dragway;

public partial class DragRaceManager
{
    /// <summary>Collects staged lanes: two make a race at once; one alone goes 10 s after it staged.</summary>
    public sealed class StagingState : State
    {
        internal const float TIMEOUT = 10f;

        internal readonly List<DragRaceLine> _lines = new(2);
        internal float _firstStagedTime = -1f;

        public StagingState(DragRaceManager manager) : base(manager) { }

        public IReadOnlyList<DragRaceLine> Lines => _lines;

        public void Staged(DragRaceLine line)
        {
            // A waiting lane reports repeatedly; without this check its second report would fill
            // the pair and start a race against itself.
            if (!_lines.Contains(line)) _lines.Add(line);
            if (_lines.Count == 2)
            {
                SwitchState(new RacingState(_manager, _lines.ToArray()));
                return;
            }
            if (_firstStagedTime <= 0f) _firstStagedTime = Time.CurrentTime;
        }

        public override void Update(float deltaTime)
        {
            if (_lines.Count == 0 || Time.CurrentTime - _firstStagedTime <= TIMEOUT) return;
            var alive = new List<DragRaceLine>(_lines.Count);
            // A lane destroyed during the wait is left out of the race.
            foreach (var line in _lines)
                if (Object.Exists(line)) alive.Add(line);
            SwitchState(new RacingState(_manager, alive.ToArray()));
        }

        public override void Invalid(DragRaceLine line)
        {
            _lines.Remove(line);
            // A new state has its start time unset, so the next lane to stage gets the full wait.
            if (_lines.Count == 0) SwitchState(new StagingState(_manager));
        }
    }
}
