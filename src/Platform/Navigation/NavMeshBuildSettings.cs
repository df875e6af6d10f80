namespace Platform.Navigation;

/// <summary>How a mesh is built for one agent type: the agent's radius keeps it off the road's edges and away from carved obstacles.</summary>
public readonly record struct NavMeshBuildSettings(int AgentTypeID, float AgentRadius = 0.5f, float CellWidth = 2.5f, float CellLength = 4f)
{
    /// <summary>The agent type every surface and agent uses unless told otherwise.</summary>
    public const int DefaultAgentType = 0;
}
