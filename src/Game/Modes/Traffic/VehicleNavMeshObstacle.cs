/*
 * On waking, hangs a child object under the car and gives it a carving box, sized once from the
 * car's VehicleBounds.
 */
using Platform.Navigation;
using Quillmar.Vehicles;

/// <summary>Makes a traffic car a box that carves the navigation meshes as it drives.</summary>
public sealed class VehicleNavMeshObstacle : Behaviour
{
    internal NavMeshObstacle? _obstacle;

    public NavMeshObstacle? Obstacle => _obstacle;

    protected internal override void Awake()
    {
        var child = new GameObject("NavMeshObstacle") { Layer = GameObject.Layer };
        child.Transform.SetParent(Transform, false);
        child.Transform.LocalPosition = Vector3.Zero;
        child.Transform.LocalRotation = Quaternion.Identity;
        var bounds = GameObject.GetComponent<VehicleBounds>()?.Bounds ?? default;
        _obstacle = child.AddComponent<NavMeshObstacle>();
        _obstacle.Center = bounds.center;
        // Extents are half sizes, so 0.9 across gives a box 1.8 wide. Without a VehicleBounds the
        // default bounds leave centre and size at zero.
        _obstacle.Size = new Vector3(2f * bounds.extents.X, 0f, 2f * bounds.extents.Z);
        _obstacle.CarveOnlyStationary = false;
        _obstacle.Carving = true;
    }
}
