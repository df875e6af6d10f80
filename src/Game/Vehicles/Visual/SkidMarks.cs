namespace Quillmar.Vehicles;

/// <summary>Lays a skid ribbon behind its wheel while the wheel slides on the ground.</summary>
/// <remarks>
/// While it lays points it also ticks its ribbon, so the ribbon needs no frame call of its own. While the wheel
/// grips it rests, and the wheel wakes it after the step in which the tyre slips.
/// </remarks>
[ExecutionOrder(500)]
public sealed class SkidMarks : Behaviour, IRestingBehaviour
{
    internal float _slipThreshold = 0.05f;
    internal float _width = 0.2f;
    internal IWheel? _wheel;
    internal bool _skidding;
    internal SkidManager? _skidManager;

    /// <summary>This wheel's ribbon, once it has skidded.</summary>
    public SkidManager? Manager => _skidManager;

    protected internal override void Awake() => _wheel ??= GetComponent<IWheel>();

    protected internal override void LateUpdate()
    {
        if (_wheel is null) return;
        float slip = MathF.Abs(_wheel.FowardSlip) + MathF.Abs(_wheel.SidewaysSlip);
        if (_wheel.IsGrounded() && slip > _slipThreshold)
        {
            if (_skidManager is null || _skidManager.IsDestroyed)
                _skidManager = new GameObject("SkidManager").AddComponent<SkidManager>();
            var v = _wheel.Velocity;
            float len = v.Length();
            var forward = len > 1e-5f ? v / len : Vector3.Zero;
            _skidManager.Own();
            _skidManager.UpdateSkid(_wheel.GroundPoint, forward, slip - _slipThreshold, _width);
            _skidManager.TickForOwner();
            _skidding = true;
            return;
        }
        if (_skidding)
        {
            _skidManager?.EndSkid();
            _skidding = false;
        }
        Disown();
        // The slip read here is the one the wheel records after each step; only a real wheel can say when it slips.
        if (_wheel is WheelController wheel && wheel.IsActiveAndEnabled)
        {
            wheel.WakeOnSlip(this, sum: _slipThreshold);
            StartResting();
        }
    }

    void IRestingBehaviour.Wake() => WakeFromRest();

    private void Disown()
    {
        if (_skidManager is not null && !_skidManager.IsDestroyed) _skidManager.Disown();
    }

    protected internal override void OnDisable() => Disown();

    protected internal override void OnDestroy()
    {
        if (_skidManager is null || _skidManager.IsDestroyed) return;
        _skidManager.EndSkid();
        _skidManager.Release();
    }
}
