using Platform.Core;

namespace Platform.Navigation;

/// <summary>A navigation mesh built from the scene's road strips for one agent type; it is part of the navigation while the component is enabled.</summary>
public sealed class NavMeshSurface : Behaviour
{
    internal int _agentTypeID = NavMeshBuildSettings.DefaultAgentType;
    internal float _agentRadius = 0.5f;
    internal float _cellWidth = 2.5f;
    internal float _cellLength = 4f;
    internal List<RoadStrip> _roads = new();

    public int AgentTypeID => _agentTypeID;

    /// <summary>The built mesh (built on first enable or by BuildNavMesh).</summary>
    public NavMeshData? Data { get; private set; }

    public void AddRoad(RoadStrip road) => _roads.Add(road ?? throw new ArgumentNullException(nameof(road)));

    /// <summary>Builds the mesh again from the road strips; an enabled surface swaps the new mesh in.</summary>
    public void BuildNavMesh()
    {
        bool live = IsActiveAndEnabled && Data is not null;
        if (live) NavMesh.RemoveNavMeshData(Data!);
        Data = NavMeshBuilder.Build(_roads, new NavMeshBuildSettings(_agentTypeID, _agentRadius, _cellWidth, _cellLength));
        if (live) NavMesh.AddNavMeshData(Data);
    }

    protected internal override void OnEnable()
    {
        if (Data is null) BuildNavMesh();
        NavMesh.AddNavMeshData(Data!);
    }

    protected internal override void OnDisable()
    {
        if (Data is not null) NavMesh.RemoveNavMeshData(Data);
    }
}
