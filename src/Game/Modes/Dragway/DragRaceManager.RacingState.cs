namespace Quillmar.Pellux.Dragway;

public partial class DragRaceManager
{
    /// <summary>The released lanes race; when every one has a time (an invalid run counts as the largest float), the least valid time wins.</summary>
    public sealed class RacingState : State
    {
        internal readonly DragRaceLine[] _lines;
        internal readonly Dictionary<DragRaceLine, float> _times;
        // The reporting order, which the verdict keeps and which decides equal times.
        private readonly List<DragRaceLine> _order;

        public RacingState(DragRaceManager manager, DragRaceLine[] lines) : base(manager)
        {
            _lines = lines;
            _times = new Dictionary<DragRaceLine, float>(lines.Length);
            _order = new List<DragRaceLine>(lines.Length);
            // Released in one frame, so every lane of the race sees green in the same frame.
            foreach (var line in lines) line.OpponentReady();
        }

        public IReadOnlyList<DragRaceLine> Lines => _lines;

        public void ReachedCheckpoint(DragRaceLine line, float time)
        {
            if (_times.ContainsKey(line)) return;
            line.Finish();
            _times[line] = time;
            _order.Add(line);
            if (_times.Count < _lines.Length) return;

            var winner = Verdict(_order, _times);
            foreach (var lane in _order)
            {
                if (ReferenceEquals(lane, winner)) lane.Winner();
                else lane.Loser();
            }
            _manager._onRaceFinished.Invoke();
            SwitchState(new StagingState(_manager));
        }

        public override void Invalid(DragRaceLine line) => ReachedCheckpoint(line, float.MaxValue);

        /// <summary>The lane with the least valid time; on equal times the one that reported first; none when no time is valid.</summary>
        internal static T? Verdict<T>(IReadOnlyList<T> order, IReadOnlyDictionary<T, float> times) where T : class
        {
            T? best = null;
            float bestTime = float.MaxValue;
            foreach (var lane in order)
            {
                float t = times[lane];
                // Strictly less keeps the earlier reporter on a tie, as a stable sort would.
                if (t < bestTime)
                {
                    best = lane;
                    bestTime = t;
                }
            }
            return best;
        }
    }
}
