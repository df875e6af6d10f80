namespace Platform.Physics;

/// <summary>One ray of a <see cref="RaycastBatch"/>.</summary>
public struct RaycastCommand
{
    /// <summary>Where the ray starts.</summary>
    public Vector3 From;

    /// <summary>Direction of the ray; it need not be unit length.</summary>
    public Vector3 Direction;

    /// <summary>Longest distance reported.</summary>
    public float Distance;

    /// <summary>Layers the ray may hit.</summary>
    public int LayerMask;

    /// <summary>Whether triggers are hit.</summary>
    public QueryTriggerInteraction TriggerInteraction;

    public RaycastCommand(Vector3 from, Vector3 direction, float distance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        From = from;
        Direction = direction;
        Distance = distance;
        LayerMask = layerMask;
        TriggerInteraction = triggerInteraction;
    }
}
