/// <summary>What a lane is in the current frame, worked out afresh by every cull pass.</summary>
public enum CullState
{
    /// <summary>No spectator near the lane or its neighbours: it holds no cars.</summary>
    Off = 0,
    /// <summary>A spectator box touches the lane (or it both feeds and is fed by visible lanes).</summary>
    Visible = 1,
    /// <summary>The lane feeds a visible lane: new cars start at its beginning.</summary>
    PreviousNeighbour = 2,
    /// <summary>A visible lane feeds this one.</summary>
    NextNeighbour = 3,
}
