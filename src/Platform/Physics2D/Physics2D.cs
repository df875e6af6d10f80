using Platform.Physics;

namespace Platform.Physics2D;

/// <summary>
/// The 2D simulation of the running loop. Convention shared by every 2D body: the simulation lies in the world
/// x-y plane; a body owns its object's x, y and turn about world z; the object's z depth and the rest of its
/// 3D orientation are kept as set (so a side-view car whose basis points its forward axis along +x reports
/// its speed along that axis like a 3D car, and code may move it in z between lanes). Layers are shared with
/// 3D physics: an object's layer is its collision category and the one layer matrix decides what meets.
/// </summary>
public static class Physics2D
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Acceleration of gravity in world x-y (default (0, −9.81)).</summary>
    public static Vector2 Gravity
    {
        get => Physics2DWorld.ForCurrentLoop().Gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            Physics2DWorld.ForCurrentLoop().Gravity = value;
        }
    }

    /// <summary>Every collider on the mask overlapping a box centred at a world x-y point, of a size and turned by an angle in degrees.</summary>
    public static Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = AllLayers)
    {
        var results = new List<Collider2D>();
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(size.X) || !float.IsFinite(size.Y) || !float.IsFinite(angle))
            return Array.Empty<Collider2D>();
        Physics2DWorld.ForCurrentLoop().OverlapBox(point, size, angle, layerMask, results);
        return results.ToArray();
    }

    /// <summary>Every collider on the mask overlapping a circle at a world x-y point, into a list the caller keeps (cleared first).</summary>
    public static void OverlapCircleAll(Vector2 point, float radius, List<Collider2D> results, int layerMask = AllLayers)
    {
        results.Clear();
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(radius)) return;
        Physics2DWorld.ForCurrentLoop().OverlapCircle(point, radius, layerMask, results);
    }

    /// <summary>The first collider on the mask overlapping the box, or null.</summary>
    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = AllLayers)
    {
        var all = OverlapBoxAll(point, size, angle, layerMask);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>Stops (or restarts) collisions between two layers, in 2D and 3D alike.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Physics.Physics.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Physics.Physics.GetIgnoreLayerCollision(layer1, layer2);
}
