namespace Quillmar.Vehicles;

/// <summary>Lays a skid ribbon behind its wheel while the wheel slides on the ground.</summary>
[ExecutionOrder(500)]
public sealed class SkidMarks : Behaviour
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
            _skidManager.UpdateSkid(_wheel.GroundPoint, forward, slip - _slipThreshold, _width);
            _skidding = true;
        }
        else if (_skidding)
        {
            _skidManager?.EndSkid();
            _skidding = false;
        }
    }

    protected internal override void OnDestroy()
    {
        if (_skidManager is null || _skidManager.IsDestroyed) return;
        _skidManager.EndSkid();
        _skidManager.Release();
    }
}
