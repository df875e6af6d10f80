using Platform.Core;

namespace Platform.Navigation;

/// <summary>The navigation meshes of the running scene (added and removed by their surfaces) and the carving obstacles that cut them.</summary>
public static class NavMesh
{
    /// <summary>The area mask of every area; the meshes have a single walkable area.</summary>
    public const int AllAreas = -1;

    private static readonly List<NavMeshData> s_meshes = new();
    private static readonly List<NavMeshObstacle> s_obstacles = new();

    static NavMesh() => EngineLoop.AddResetHook(() =>
    {
        s_meshes.Clear();
        s_obstacles.Clear();
    });

    public static IReadOnlyList<NavMeshData> Meshes => s_meshes;

    /// <summary>Adds a mesh; the carving obstacles already out cut it at once.</summary>
    public static void AddNavMeshData(NavMeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (s_meshes.Contains(data)) return;
        s_meshes.Add(data);
        foreach (var o in s_obstacles) o.CarveInto(data);
    }

    public static void RemoveNavMeshData(NavMeshData data)
    {
        if (!s_meshes.Remove(data)) return;
        foreach (var o in s_obstacles) o.ForgetMesh(data);
    }

    /// <summary>The first added mesh of an agent type, or null.</summary>
    public static NavMeshData? ForAgentType(int agentTypeID)
    {
        foreach (var m in s_meshes)
            if (m.AgentTypeID == agentTypeID) return m;
        return null;
    }

    /// <summary>A smoothed path for an agent type; false, with the path cleared, when there is no mesh or no way.</summary>
    public static bool CalculatePath(Vector3 source, Vector3 target, int agentTypeID, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var mesh = areaMask != 0 ? ForAgentType(agentTypeID) : null;
        if (mesh is null)
        {
            path.ClearCorners();
            return false;
        }
        return mesh.CalculatePath(source, target, path);
    }

    /// <summary>The nearest walkable point of an agent type's mesh within maxDistance.</summary>
    public static bool SamplePosition(Vector3 position, out NavMeshHit hit, float maxDistance, int agentTypeID = NavMeshBuildSettings.DefaultAgentType)
    {
        hit = default;
        return ForAgentType(agentTypeID) is { } mesh && mesh.SamplePosition(position, maxDistance, out hit);
    }

    internal static void AddObstacle(NavMeshObstacle obstacle)
    {
        if (s_obstacles.Contains(obstacle)) return;
        s_obstacles.Add(obstacle);
        foreach (var m in s_meshes) obstacle.CarveInto(m);
    }

    internal static void RemoveObstacle(NavMeshObstacle obstacle)
    {
        s_obstacles.Remove(obstacle);
        obstacle.Uncarve();
    }
}
