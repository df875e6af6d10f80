using Platform.Input.Actions;

/// <summary>The painter's free camera: flies along its own axes, kept within a distance band round the car at the origin and above the floor; looks around by the look action.</summary>
public sealed class FreeCameraController : Behaviour
{
    public const float MinHeight = 0.4f;

    internal float moveSpeed = 5f;
    /// <summary>Degrees per frame at full input (not scaled by time).</summary>
    internal float lookSpeed = 2f;
    internal float _minDistance = 2f;
    internal float _maxDistance = 10f;
    internal InputAction? moveAction;
    internal InputAction? lookAction;

    protected internal override void OnEnable()
    {
        moveAction?.Enable();
        lookAction?.Enable();
    }

    protected internal override void OnDisable()
    {
        moveAction?.Disable();
        lookAction?.Disable();
    }

    protected internal override void Update()
    {
        var move = moveAction?.ReadValue<Vector2>() ?? Vector2.Zero;
        var look = lookAction?.ReadValue<Vector2>() ?? Vector2.Zero;
        var p = Transform.Position + (Transform.Right * move.X + Transform.Forward * move.Y) * moveSpeed * Time.DeltaTime;
        Transform.Position = Keep(p, _minDistance, _maxDistance);
        var euler = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(euler.X - look.Y * lookSpeed, euler.Y + look.X * lookSpeed, euler.Z);
    }

    /// <summary>The point moved along its line from the origin into [min, max] metres away, then raised to at least 0.4 m.</summary>
    public static Vector3 Keep(Vector3 p, float min, float max)
    {
        float d = p.Length();
        if (d < 1e-6f) p = new Vector3(0f, 0f, -min);
        else if (d < min || d > max) p *= Math.Clamp(d, min, max) / d;
        p.Y = MathF.Max(p.Y, MinHeight);
        return p;
    }
}
