public sealed partial class WaypointManager
{
    /// <summary>The nearest-waypoint search over three by three cells, its result in a one-element array.</summary>
    public struct FindClosestJob
    {
        public Vector3 queryPos;
        public float cellSize;
        public Vector3[] wpArray;
        public Dictionary<(int x, int z), List<int>> grid;
        public int[] bestIndexArray;

        public void Execute()
        {
            // The same Cell function filed the waypoints, so cellSize must be the one the grid was
            // built with.
            var (cx, cz) = Cell(queryPos, cellSize);
            int best = -1;
            float bestD = float.MaxValue;
            // The nearest waypoint may lie just over a cell border: with 100 m cells, x = 199 is
            // in cell 1 and x = 201 in cell 2. Beyond one cell size a nearer one can lie outside
            // the block.
            for (int z = cz - 1; z <= cz + 1; z++)
                for (int x = cx - 1; x <= cx + 1; x++)
                {
                    if (!grid.TryGetValue((x, z), out var list)) continue;
                    foreach (int i in list)
                    {
                        float d = Vector3.DistanceSquared(wpArray[i], queryPos);
                        // Strictly less, so the first one met wins a tie.
                        if (d < bestD)
                        {
                            bestD = d;
                            best = i;
                        }
                    }
                }
            // Still -1 when the nine cells hold no waypoint.
            bestIndexArray[0] = best;
        }
    }
}
