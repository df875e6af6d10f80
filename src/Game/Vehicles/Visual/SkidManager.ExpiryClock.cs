using System.Runtime.CompilerServices;

namespace Quillmar.Vehicles;

public sealed partial class SkidManager
{
    /// <summary>
    /// Wakes ribbons resting until their oldest pair is about to expire: one hook per loop, just before the ribbons'
    /// own late pass, looking only at the earliest due time.
    /// </summary>
    private sealed class ExpiryClock
    {
        private static readonly ConditionalWeakTable<EngineLoop, ExpiryClock> s_clocks = new();

        // A ribbon woken otherwise leaves its entry behind; the ticket tells it apart.
        private readonly PriorityQueue<(SkidManager Ribbon, int Ticket), float> _due = new(16);

        public static ExpiryClock Of(EngineLoop loop) => s_clocks.GetValue(loop, static l =>
        {
            var clock = new ExpiryClock();
            l.AddHook(LoopPhase.AfterUpdate, clock.Tick);
            return clock;
        });

        public void Add(SkidManager ribbon, float due, int ticket) => _due.Enqueue((ribbon, ticket), due);

        private void Tick(float dt)
        {
            float now = Time.CurrentTime;
            while (_due.TryPeek(out _, out float due) && due <= now)
            {
                var (ribbon, ticket) = _due.Dequeue();
                ribbon.WakeForExpiry(ticket);
            }
        }
    }
}
