/*
 * Adds each frame's input, times speed and frame time, to the place held by the DecalDrawer on the
 * same object, which compares it in LateUpdate and repaints only on a change.
 */
using Platform.Input.Actions;

/// <summary>Moves, scales and turns the painter's decal from three input actions (each its own copy), at set speeds per second.</summary>
public sealed class DecalDrawerInput : Behaviour
{
    /// <summary>
    /// Window metres per second at full input: at 1, a centred decal reaches the edge of the 2 m
    /// window in one second.
    /// </summary>
    internal float _moveSpeed = 1f;
    internal float _scaleSpeed = 1f;
    /// <summary>Degrees per second at full input.</summary>
    internal float _rotateSpeed = 1f;
    internal Func<InputAction>? _moveActionReference;
    internal Func<InputAction>? _scaleActionReference;
    internal Func<InputAction>? _rotateActionReference;
    internal DecalDrawer? _decalDrawer;
    internal InputAction? _moveAction, _scaleAction, _rotateAction;

    protected internal override void Awake()
    {
        // Replaces any drawer assigned earlier; with none on this object, Update does nothing.
        _decalDrawer = GetComponent<DecalDrawer>();
        _moveAction = _moveActionReference?.Invoke();
        _scaleAction = _scaleActionReference?.Invoke();
        _rotateAction = _rotateActionReference?.Invoke();
    }

    protected internal override void OnEnable()
    {
        _moveAction?.Enable();
        _scaleAction?.Enable();
        _rotateAction?.Enable();
    }

    protected internal override void OnDisable()
    {
        _moveAction?.Disable();
        _scaleAction?.Disable();
        _rotateAction?.Disable();
    }

    protected internal override void Update()
    {
        if (_decalDrawer is null) return;
        float dt = Time.DeltaTime;
        if (_moveAction is not null) _decalDrawer.Offset += _moveAction.ReadValue<Vector2>() * _moveSpeed * dt;
        // Added, not multiplied, and unclamped: from 1, full negative input at speed 1 reaches 0
        // after a second, then goes negative, which mirrors the picture.
        if (_scaleAction is not null) _decalDrawer.Scale += _scaleAction.ReadValue<Vector2>() * _scaleSpeed * dt;
        if (_rotateAction is not null) _decalDrawer.Rotation += _rotateAction.ReadValue<float>() * _rotateSpeed * dt;
    }
}
