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

        // A min-heap on due time. A ribbon woken otherwise leaves its entry behind; the ticket tells it apart.
        private Entry[] _heap = new Entry[16];
        private int _count;

        public static ExpiryClock Of(EngineLoop loop) => s_clocks.GetValue(loop, static l =>
        {
            var clock = new ExpiryClock();
            l.AddHook(LoopPhase.AfterUpdate, clock.Tick);
            return clock;
        });

        public void Add(SkidManager ribbon, float due, int ticket)
        {
            if (_count == _heap.Length) Array.Resize(ref _heap, _count * 2);
            int i = _count++;
            while (i > 0)
            {
                int parent = (i - 1) / 2;
                if (_heap[parent].Due <= due) break;
                _heap[i] = _heap[parent];
                i = parent;
            }
            _heap[i] = new Entry { Due = due, Ribbon = ribbon, Ticket = ticket };
        }

        private void Tick(float dt)
        {
            float now = Time.CurrentTime;
            while (_count > 0 && _heap[0].Due <= now)
            {
                var e = _heap[0];
                RemoveFirst();
                e.Ribbon.WakeForExpiry(e.Ticket);
            }
        }

        private void RemoveFirst()
        {
            var last = _heap[--_count];
            _heap[_count] = default;
            if (_count == 0) return;
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= _count) break;
                if (child + 1 < _count && _heap[child + 1].Due < _heap[child].Due) child++;
                if (last.Due <= _heap[child].Due) break;
                _heap[i] = _heap[child];
                i = child;
            }
            _heap[i] = last;
        }

        private struct Entry
        {
            public float Due;
            public SkidManager Ribbon;
            public int Ticket;
        }
    }
}
