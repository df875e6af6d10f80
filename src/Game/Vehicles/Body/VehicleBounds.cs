using Platform.Physics;
using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>The car's bounding box in its own frame (centre relative to the car's position), stored with the template.</summary>
public sealed class VehicleBounds : Component
{
    internal Bounds _bounds;

    public Bounds Bounds => _bounds;

    /// <summary>The box centre as a world point.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(_bounds.center);

    /// <summary>Size of the world-axis box around the turned and scaled car box; never negative.</summary>
    public Vector3 WorldSize => WorldExtents * 2f;

    /// <summary>Half of WorldSize.</summary>
    public Vector3 WorldExtents
    {
        get
        {
            // Transforming the extents as a vector goes negative (or shrinks) once the car turns;
            // the turned box's reach along each world axis is the sum of its absolute axis spans.
            var m = Transform.LocalToWorldMatrix;
            var e = _bounds.extents;
            return new Vector3(
                MathF.Abs(m.M11 * e.X) + MathF.Abs(m.M21 * e.Y) + MathF.Abs(m.M31 * e.Z),
                MathF.Abs(m.M12 * e.X) + MathF.Abs(m.M22 * e.Y) + MathF.Abs(m.M32 * e.Z),
                MathF.Abs(m.M13 * e.X) + MathF.Abs(m.M23 * e.Y) + MathF.Abs(m.M33 * e.Z));
        }
    }

    /// <summary>Fits the box to the car's renderers and solid colliders, skipping objects marked IgnoreBounds (an editing action).</summary>
    public void UpdateBounds()
    {
        var origin = Transform.Position;
        var box = new Bounds(origin, Vector3.Zero);
        foreach (var r in GetComponentsInChildren<Renderer>(true))
            if (r.GetComponent<IgnoreBounds>() is null) box.Encapsulate(r.Bounds);
        foreach (var c in GetComponentsInChildren<Collider>(true))
            if (!c.IsTrigger && c.GetComponent<IgnoreBounds>() is null) box.Encapsulate(c.Bounds);
        box.center -= origin;
        _bounds = box;
    }
}
