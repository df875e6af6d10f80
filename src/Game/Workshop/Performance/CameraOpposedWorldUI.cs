/// <summary>Keeps its object on the far side of the world origin from the camera, at a distance, turned away from it, following with a lag.</summary>
public sealed class CameraOpposedWorldUI : Behaviour
{
    internal float _lerp = 1f;
    internal float _distance = 3f;
    internal Vector3 _targetPosition;

    protected internal override void Start() => _targetPosition = Flat(CameraPosition());

    protected internal override void Update()
    {
        _targetPosition = Slerp(_targetPosition, Flat(CameraPosition()), _lerp > 0f ? Time.DeltaTime / _lerp : 1f);
        var (position, forward) = Place(_targetPosition, _distance);
        Transform.Position = position;
        if (forward != Vector3.Zero) Transform.Rotation = Quaternions.LookRotation(forward, Vector3.UnitY);
    }

    /// <summary>Opposite the target at the distance, looking along the target's negative; zero for a target at the origin.</summary>
    public static (Vector3 Position, Vector3 Forward) Place(Vector3 target, float distance)
    {
        if (target.Length() < 0.00001f) return (Vector3.Zero, Vector3.Zero);
        var unit = Vector3.Normalize(target);
        return (-distance * unit, -unit);
    }

    /// <summary>Spherical interpolation of two directions with their lengths blended.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var ua = a / la;
        var ub = b / lb;
        float dot = Math.Clamp(Vector3.Dot(ua, ub), -1f, 1f);
        float angle = MathF.Acos(dot);
        // Nearly the same or opposite directions: the sine below would vanish.
        if (angle < 1e-4f || angle > MathF.PI - 1e-4f) return Vector3.Lerp(a, b, t);
        var dir = (MathF.Sin((1f - t) * angle) * ua + MathF.Sin(t * angle) * ub) / MathF.Sin(angle);
        return dir * (la + (lb - la) * t);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 CameraPosition() => Platform.Rendering.Camera.Main?.Transform.Position ?? Vector3.Zero;
}
