using Platform.Physics;

namespace Quillmar.Vehicles.Network;

/// <summary>A spawn point for online cars: free while no collider of its mask overlaps its check box.</summary>
public sealed class InstanceLocation : Behaviour
{
    private static readonly List<InstanceLocation> s_locations = new();

    static InstanceLocation() => EngineLoop.AddResetHook(s_locations.Clear);

    /// <summary>Centre and half-extents in the spawn point's space.</summary>
    internal Vector3 _checkCenter = new(0f, 1f, 0f);
    internal Vector3 _checkExtents = new(1.2f, 0.8f, 2.6f);
    internal int _layerMask = Physics.DefaultRaycastLayers;

    /// <summary>Every enabled spawn point, in the order they were enabled.</summary>
    public static IReadOnlyList<InstanceLocation> Locations => s_locations;

    protected internal override void OnEnable() => s_locations.Add(this);

    protected internal override void OnDisable() => s_locations.Remove(this);

    public bool IsAvailable()
        => !Physics.CheckBox(Transform.TransformPoint(_checkCenter), _checkExtents, Transform.Rotation, _layerMask, QueryTriggerInteraction.Ignore);
}
