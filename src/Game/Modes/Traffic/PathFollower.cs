using Platform.Navigation;

/// <summary>The rival's navigation path to its checkpoint, planned again every physics step into one of two reused paths.</summary>
public sealed class PathFollower
{
    public float cornerThreshold;
    private NavMeshPath _pathBuffer = new();
    private NavMeshPath _path = new();
    public int currentCorner = 1;
    public int agentID;

    public PathFollower(int agentTypeID, float cornerThreshold)
    {
        agentID = agentTypeID;
        this.cornerThreshold = cornerThreshold;
    }

    public NavMeshPath Path => _path;
    public int CurrentCorner => currentCorner;

    /// <summary>Plans from p to q; a failed plan keeps the last path. Then skips the corners already within the threshold.</summary>
    public void Update(Vector3 p, Vector3 q)
    {
        if (NavMesh.CalculatePath(p, q, agentID, NavMesh.AllAreas, _pathBuffer))
        {
            (_path, _pathBuffer) = (_pathBuffer, _path);
            currentCorner = 1;
        }
        while (currentCorner < _path.CornerCount && Vector3.Distance(_path[currentCorner], p) < cornerThreshold) currentCorner++;
    }

    /// <summary>The unit direction to the current corner, or backwards (-f) without a usable path.</summary>
    public Vector3 GetHeading(Vector3 p, Vector3 f)
    {
        if (_path.CornerCount > 1 && currentCorner < _path.CornerCount)
        {
            var to = _path[currentCorner] - p;
            float len = to.Length();
            return len < 0.00001f ? Vector3.Zero : to / len;
        }
        return -f;
    }
}
