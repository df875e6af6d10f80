namespace Quillmar.Scenes;

/// <summary>Follows a car from behind and above; the heading it looks along eases after the car's, so turns do not jolt the view.</summary>
public sealed class ChaseCamera : Behaviour
{
    internal Transform? _target;
    internal float _distance = 7f;
    internal float _height = 2.4f;
    internal float _lookHeight = 0.9f;
    /// <summary>Seconds in which the view turns most of the way after the car.</summary>
    internal float _lag = 0.3f;
    private Vector3 _heading = Vector3.UnitZ;

    protected internal override void Start()
    {
        if (_target is not null) _heading = FlatForward(_target, _heading);
        LateUpdate();
    }

    protected internal override void LateUpdate()
    {
        if (_target is null) return;
        float follow = 1f - MathF.Exp(-Time.DeltaTime / _lag);
        var heading = Vector3.Lerp(_heading, FlatForward(_target, _heading), follow);
        if (heading.LengthSquared() > 1e-6f) _heading = Vector3.Normalize(heading);

        // The distance stays the same at any speed; only the direction lags.
        var target = _target.Position;
        Transform.Position = target - _heading * _distance + new Vector3(0f, _height, 0f);
        Transform.LookAt(target + new Vector3(0f, _lookHeight, 0f));
    }

    // Level with the ground, so a pitching car does not swing the view.
    private static Vector3 FlatForward(Transform target, Vector3 fallback)
    {
        var forward = target.Forward;
        forward.Y = 0f;
        return forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : fallback;
    }
}
