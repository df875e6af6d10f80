using Platform.Input.Actions;
using Platform.Rendering;

/// <summary>Moves its object over the ground the way the main camera faces, kept inside a rectangle round the world origin.</summary>
public sealed class LimitedMove : Behaviour
{
    /// <summary>The rectangle's size along X and Z.</summary>
    internal Vector2 _bounds = new(2f, 4f);
    internal float _moveSpeed = 1f;
    internal Func<InputAction>? _moveActionReference;
    internal InputAction? _moveAction;

    protected internal override void Awake() => _moveAction = _moveActionReference?.Invoke();

    protected internal override void OnEnable() => _moveAction?.Enable();

    protected internal override void OnDisable() => _moveAction?.Disable();

    protected internal override void Update()
    {
        if (_moveAction is null || Camera.Main is not { } camera) return;
        Transform.Position = Step(Transform.Position, camera.Transform, _moveAction.ReadValue<Vector2>(), _moveSpeed * Time.DeltaTime, _bounds);
    }

    /// <summary>One step: forward and right are the camera's, flattened onto the ground; the result is clamped to ±bounds / 2.</summary>
    public static Vector3 Step(Vector3 position, Transform camera, Vector2 input, float distance, Vector2 bounds)
    {
        var forward = Flat(camera.Forward);
        var right = Flat(camera.Right);
        var p = position + (forward * input.Y + right * input.X) * distance;
        p.X = Math.Clamp(p.X, -bounds.X / 2f, bounds.X / 2f);
        p.Z = Math.Clamp(p.Z, -bounds.Y / 2f, bounds.Y / 2f);
        return p;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
    }
}
