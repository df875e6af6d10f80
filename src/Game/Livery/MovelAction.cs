using Platform.Events;
using Platform.Input.Actions;

/// <summary>Relays a two-axis input action as an event every frame, zero included, so a listener that keeps it as a rate stops when the input is let go.</summary>
// Before the frame's other updates, so listeners use this frame's input.
[ExecutionOrder(-50)]
public sealed class MovelAction : Behaviour
{
    /// <summary>Builds the action; each relay takes its own copy when it wakes.</summary>
    internal Func<InputAction>? _moveActionReference;
    internal GameEvent<Vector2> _onMove = new();
    internal InputAction? _moveAction;

    protected internal override void Awake() => _moveAction = _moveActionReference?.Invoke();

    protected internal override void OnEnable() => _moveAction?.Enable();

    protected internal override void OnDisable() => _moveAction?.Disable();

    protected internal override void Update()
    {
        if (_moveAction is null) return;
        _onMove.Invoke(_moveAction.ReadValue<Vector2>());
    }
}
