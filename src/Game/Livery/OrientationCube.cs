using Platform.Events;
using Platform.Rendering;
using Platform.UI;

/// <summary>The view cube: a click on one of its faces names the side of the car to look at.</summary>
public sealed class OrientationCube : Behaviour, IPointerClickHandler
{
    internal Camera? _camera;
    internal GameObject? _cube;
    internal GameEvent<string> _onSideClicked = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (GetComponent<RectTransform>() is not { } rt || _camera is null) return;
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        float left = corners[0].X, bottom = corners[0].Y, width = corners[2].X - left, height = corners[2].Y - bottom;
        if (width <= 0f || height <= 0f) return;
        var viewport = new Vector2((eventData.Position.X - left) / width, (eventData.Position.Y - bottom) / height);
        Click(viewport);
    }

    /// <summary>A click at a viewport point of the cube's picture (0..1 from the bottom-left).</summary>
    public void Click(Vector2 viewportFromBottom)
    {
        if (_camera is null || _cube is null) return;
        // The camera's viewport rays count from the top-left.
        var ray = _camera.ViewportPointToRay(new Vector2(viewportFromBottom.X, 1f - viewportFromBottom.Y));
        var local = _cube.Transform.WorldToLocalMatrix;
        var o = Vector3.Transform(ray.origin, local);
        var d = Vector3.Normalize(Vector3.TransformNormal(ray.direction, local));
        if (!HitUnitCube(o, d, out var normal)) return;
        string side = GetHitSide(normal);
        Log.Info(side);
        _onSideClicked.Invoke(side);
    }

    /// <summary>The face a local normal points out of: "Right", "Left", "Top", "Bottom", "Front" or "Back" (ties fall to the later tests).</summary>
    public static string GetHitSide(Vector3 n)
    {
        float x = MathF.Abs(n.X), y = MathF.Abs(n.Y), z = MathF.Abs(n.Z);
        if (x > y && x > z) return n.X > 0f ? "Right" : "Left";
        if (y > x && y > z) return n.Y > 0f ? "Top" : "Bottom";
        return n.Z > 0f ? "Front" : "Back";
    }

    // The cube's collider: the unit box round its centre; the normal of the face the ray enters.
    private static bool HitUnitCube(Vector3 o, Vector3 d, out Vector3 normal)
    {
        normal = default;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z, di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                if (MathF.Abs(oi) > 0.5f) return false;
                continue;
            }
            float t1 = (-0.5f - oi) / di, t2 = (0.5f - oi) / di;
            float enter = MathF.Min(t1, t2), exit = MathF.Max(t1, t2);
            if (enter > tNear)
            {
                tNear = enter;
                axis = i;
                sign = di > 0f ? -1f : 1f;
            }
            tFar = MathF.Min(tFar, exit);
        }
        if (axis < 0 || tNear > tFar || tFar < 0f) return false;
        normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }
}
