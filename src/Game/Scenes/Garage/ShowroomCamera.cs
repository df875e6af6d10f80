namespace Quillmar.Scenes;

/// <summary>Circles the showroom's car slowly, looking at it from a little above.</summary>
public sealed class ShowroomCamera : Behaviour
{
    internal Transform? _target;
    internal float _distance = 6.5f;
    internal float _height = 1.9f;
    internal float _lookHeight = 0.6f;
    /// <summary>Degrees per second; the turn runs on unscaled time so a paused clock still shows the car round.</summary>
    internal float _speed = 12f;
    internal float _angle = 35f;

    protected internal override void LateUpdate()
    {
        if (_target is null) return;
        _angle = (_angle + _speed * Time.UnscaledDeltaTime) % 360f;
        Transform.Position = OrbitPoint(_target.Position, _angle, _distance, _height);
        Transform.LookAt(_target.Position + new Vector3(0f, _lookHeight, 0f));
    }

    /// <summary>The point on the circle round the centre at the given angle (degrees from +Z, turning towards +X).</summary>
    internal static Vector3 OrbitPoint(Vector3 centre, float angle, float distance, float height)
    {
        float a = angle * Mathf.Deg2Rad;
        return centre + new Vector3(MathF.Sin(a) * distance, height, MathF.Cos(a) * distance);
    }
}
