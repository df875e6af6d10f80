using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>Keeps a marker at a fixed place across the view (the right edge by default): its x follows where that viewport point meets its depth plane.</summary>
public sealed class WarningPosController : Behaviour
{
    internal float _viewportPos = 1f;

    private static Camera? _camera => Camera.Main;

    protected internal override void Update()
    {
        if (_camera is not { } camera) return;
        var ray = camera.ViewportPointToRay(new Vector2(_viewportPos, 0.5f));
        if (MeetPlane(ray.origin, ray.direction, Transform.Position, new Vector3(0f, 0f, -1f)) is not { } hit) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(hit.X, p.Y, p.Z);
    }

    /// <summary>Where a ray meets a plane in front of its origin, or null when it runs parallel or points away.</summary>
    public static Vector3? MeetPlane(Vector3 origin, Vector3 direction, Vector3 planePoint, Vector3 normal)
    {
        float denom = Vector3.Dot(direction, normal);
        if (MathF.Abs(denom) < Mathf.Epsilon) return null;
        float t = Vector3.Dot(planePoint - origin, normal) / denom;
        return t > 0f ? origin + direction * t : null;
    }
}
