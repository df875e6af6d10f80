namespace Quillmar.Vehicles.Network;

/// <summary>A sorted playback buffer of snapshots: adding with a limit, and stepping to a time (the pair around it, older ones dropped).</summary>
public sealed class SnapshotBuffer<T> where T : struct, ISnapshot<T>
{
    private readonly SortedList<double, T> _snapshots = new(16);

    public int Count => _snapshots.Count;

    public IList<T> Values => _snapshots.Values;

    /// <summary>Adds under its time stamp (replacing one with the same stamp); dropped when the buffer is full.</summary>
    public bool Add(T snapshot, int limit)
    {
        if (_snapshots.Count >= limit && !_snapshots.ContainsKey(snapshot.RemoteTime)) return false;
        _snapshots[snapshot.RemoteTime] = snapshot;
        return true;
    }

    public void Clear() => _snapshots.Clear();

    /// <summary>The blend at a time; false when the buffer is empty.</summary>
    public bool Step(double time, out T result)
    {
        result = default;
        int n = _snapshots.Count;
        if (n == 0) return false;
        var keys = _snapshots.Keys;
        int from = -1, to = -1;
        double t = 0;
        for (int i = 0; i + 1 < n; i++)
        {
            double a = keys[i], b = keys[i + 1];
            if (a <= time && time <= b)
            {
                from = i;
                to = i + 1;
                t = b > a ? Math.Clamp((time - a) / (b - a), 0, 1) : 0;
                break;
            }
        }
        if (from < 0)
        {
            from = to = keys[0] > time ? 0 : n - 1;
            t = 0;
        }
        for (int i = 0; i < from; i++) _snapshots.RemoveAt(0);
        to -= from;
        var values = _snapshots.Values;
        result = T.Interpolate(values[0], values[to], t);
        return true;
    }
}
