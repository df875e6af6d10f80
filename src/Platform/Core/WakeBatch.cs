namespace Platform.Core;

/// <summary>Holds back Awake and OnEnable of components added while it is open, then wakes them in execution order.</summary>
public sealed class WakeBatch : IDisposable
{
    [ThreadStatic] private static WakeBatch? s_current;

    private readonly WakeBatch? _outer;
    private readonly List<Behaviour> _pending = new();
    // Building a thousand cars in one batch defers a hundred thousand behaviours: a list search per add was quadratic.
    private readonly HashSet<Behaviour> _deferred = new(ReferenceEqualityComparer.Instance);
    private bool _disposed;

    private WakeBatch(WakeBatch? outer) => _outer = outer;

    internal static WakeBatch? Current => s_current;

    /// <summary>Opens a batch; nested batches wake everything when the outermost closes.</summary>
    public static WakeBatch Begin()
    {
        var batch = new WakeBatch(s_current);
        s_current = batch;
        return batch;
    }

    internal static bool TryDefer(Behaviour b)
    {
        var root = s_current;
        if (root is null) return false;
        while (root._outer is not null) root = root._outer;
        if (root._deferred.Add(b)) root._pending.Add(b);
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        s_current = _outer;
        if (_outer is null && _pending.Count > 0)
            ComponentLifecycle.Activate(_pending);
    }
}
