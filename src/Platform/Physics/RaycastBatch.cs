using Platform.Core;

namespace Platform.Physics;

/// <summary>
/// A list of rays cast together, on worker threads when there are enough of them. Schedule, do other work,
/// then Complete (or read Results, which completes). Batches still running are completed before the world
/// changes and at the end of the frame.
/// </summary>
public sealed class RaycastBatch
{
    private const int RaysPerWorker = 32;

    private RaycastCommand[] _commands = [];
    private RaycastHit[] _results = [];
    private int _count;
    private Worker[] _workers = [];
    private int _pending;
    private readonly ManualResetEventSlim _done = new(true);
    private PhysicsWorld? _world;
    private bool _running;
    private Exception? _failure;

    /// <summary>Starts casting the given rays; their results replace those of the last schedule.</summary>
    public void Schedule(ReadOnlySpan<RaycastCommand> commands)
    {
        Complete();
        var world = PhysicsWorld.ForCurrentLoop();
        world.CompleteBatches();
        if (world.AutoSyncTransforms) world.SyncTransforms(EngineLoop.RequireCurrent().TimeState.FixedDeltaTime);
        _world = world;
        _count = commands.Length;
        if (_commands.Length < _count)
        {
            _commands = new RaycastCommand[_count];
            _results = new RaycastHit[_count];
        }
        commands.CopyTo(_commands);
        int workers = Math.Min(Environment.ProcessorCount, (_count + RaysPerWorker - 1) / RaysPerWorker);
        if (workers <= 1)
        {
            Cast(world.Query, 0, _count);
            return;
        }
        if (_workers.Length < workers || _workers[0].World != world)
        {
            _workers = new Worker[workers];
            for (int i = 0; i < workers; i++) _workers[i] = new Worker(this, world);
        }
        int per = (_count + workers - 1) / workers;
        _pending = workers;
        _failure = null;
        _done.Reset();
        _running = true;
        world.TrackBatch(this);
        for (int i = 0; i < workers; i++)
        {
            var w = _workers[i];
            w.From = i * per;
            w.To = Math.Min(_count, w.From + per);
            ThreadPool.UnsafeQueueUserWorkItem(w, preferLocal: false);
        }
    }

    /// <summary>Waits until every ray of the last schedule has its result.</summary>
    public void Complete()
    {
        if (!_running) return;
        _done.Wait();
        _running = false;
        _world?.UntrackBatch(this);
        if (_failure is { } e)
        {
            _failure = null;
            Log.Exception(e);
        }
    }

    /// <summary>Whether the last schedule has finished (reading Results waits for it).</summary>
    public bool IsCompleted => !_running || _done.IsSet;

    /// <summary>One hit per command, in order; a miss has a null Collider.</summary>
    public ReadOnlySpan<RaycastHit> Results
    {
        get
        {
            Complete();
            return _results.AsSpan(0, _count);
        }
    }

    private void Cast(PhysicsQuery query, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            ref readonly var c = ref _commands[i];
            if (!query.Raycast(c.From, c.Direction, c.Distance, c.LayerMask, c.TriggerInteraction, out _results[i]))
                _results[i] = default;
        }
    }

    private sealed class Worker : IThreadPoolWorkItem
    {
        private readonly RaycastBatch _batch;
        private readonly PhysicsQuery _query;
        public readonly PhysicsWorld World;
        public int From, To;

        public Worker(RaycastBatch batch, PhysicsWorld world)
        {
            _batch = batch;
            World = world;
            _query = new PhysicsQuery(world);
        }

        public void Execute()
        {
            try
            {
                _batch.Cast(_query, From, To);
            }
            catch (Exception e)
            {
                _batch._failure = e;
            }
            finally
            {
                if (Interlocked.Decrement(ref _batch._pending) == 0) _batch._done.Set();
            }
        }
    }
}
