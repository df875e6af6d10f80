namespace Platform.Navigation;

/// <summary>A reusable path: the smoothed corners from start to end. Queries fill it without allocating once it has grown.</summary>
public sealed class NavMeshPath
{
    internal Vector3[] _corners = new Vector3[32];
    internal int _count;

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>Number of corners, start and end included.</summary>
    public int CornerCount => _count;

    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, _count);

    public Vector3 this[int index] => (uint)index < (uint)_count ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void ClearCorners()
    {
        _count = 0;
        Status = NavMeshPathStatus.PathInvalid;
    }

    internal void Add(Vector3 corner)
    {
        if (_count == _corners.Length) Array.Resize(ref _corners, _count * 2);
        _corners[_count++] = corner;
    }

    /// <summary>The path's length along its corners.</summary>
    public float Length()
    {
        float sum = 0f;
        for (int i = 1; i < _count; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
        return sum;
    }
}
