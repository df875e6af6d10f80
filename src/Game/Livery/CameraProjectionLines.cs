using Platform.Rendering;

/// <summary>The wire frame of the projection camera's view volume: the near and far rectangles and the four edges between them, as thick lines.</summary>
// After the cameras and the projectors have moved for the frame.
[ExecutionOrder(200)]
public sealed class CameraProjectionLines : Behaviour
{
    internal Material? lineMaterial;
    internal float lineWidth = 0.02f;
    internal List<LineRenderer> lineRenderers = new();

    /// <summary>Corners 0-3 are the near plane's at viewport (0,0), (1,0), (1,1), (0,1); 4-7 the far plane's in the same order.</summary>
    internal int[,] segmentsIndices =
    {
        { 0, 1 }, { 1, 2 }, { 2, 3 }, { 3, 0 },
        { 4, 5 }, { 5, 6 }, { 6, 7 }, { 7, 4 },
        { 0, 4 }, { 1, 5 }, { 2, 6 }, { 3, 7 },
    };

    internal Camera? cam;
    private readonly Vector3[] _corners = new Vector3[8];

    protected internal override void Awake()
    {
        cam = GetComponent<Camera>();
        for (int i = 0; i < segmentsIndices.GetLength(0); i++)
        {
            var go = new GameObject("ProjectionLine_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)) { Layer = GameObject.Layer };
            go.Transform.SetParent(Transform, false);
            var line = go.AddComponent<LineRenderer>();
            line.SharedMaterial = lineMaterial;
            line.StartWidth = line.EndWidth = lineWidth;
            line.PositionCount = 2;
            line.UseWorldSpace = true;
            lineRenderers.Add(line);
        }
        // Placed at once: a frame switched on mid-frame draws before its first update.
        Place();
    }

    protected internal override void LateUpdate() => Place();

    private void Place()
    {
        if (cam is null) return;
        Corners(cam, _corners);
        for (int i = 0; i < lineRenderers.Count && i < segmentsIndices.GetLength(0); i++)
        {
            lineRenderers[i].SetPosition(0, _corners[segmentsIndices[i, 0]]);
            lineRenderers[i].SetPosition(1, _corners[segmentsIndices[i, 1]]);
        }
    }

    /// <summary>The eight corners of a camera's view volume in world space: near plane first, then far.</summary>
    public static void Corners(Camera camera, Span<Vector3> into)
    {
        ReadOnlySpan<Vector2> viewport = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        for (int i = 0; i < 4; i++)
        {
            into[i] = camera.ViewportToWorldPoint(new Vector3(viewport[i], camera.NearClipPlane));
            into[i + 4] = camera.ViewportToWorldPoint(new Vector3(viewport[i], camera.FarClipPlane));
        }
    }
}
