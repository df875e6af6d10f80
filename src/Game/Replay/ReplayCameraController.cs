using Platform.Cameras;
using Platform.Events;
using Platform.Physics;
using Platform.Rendering;

/// <summary>
/// A free camera for watching replays: a small body pushed around relative to where the main camera looks,
/// a free-look and a look-at camera switched by priority, riding along with the nearest body, and zoom levels.
/// </summary>
public sealed class ReplayCameraController : Behaviour
{
    internal const int LivePriority = 100;
    internal const int OffPriority = -100;

    internal VirtualCameraBase? _freeLook;
    internal VirtualCameraBase? _lookAt;
    internal float _moveForce = 10f;
    internal LayerMask _groundLayer;
    internal float[] _zoomLevels = [40f, 20f, 10f];
    internal GameEvent<float> _onZoomChanged = new();
    internal CameraController? _actions;
    internal Rigidbody? _rigidbody;
    internal Rigidbody? _ride;
    internal Vector3 _positionInRide;
    internal int _cameraIndex;
    internal int _zoomIndex;

    public int CameraIndex => _cameraIndex;
    public bool Riding => _ride is not null;
    public Rigidbody? Ride => _ride;

    protected internal override void Awake()
    {
        _actions = new CameraController();
        _rigidbody = GetComponent<Rigidbody>();
    }

    protected internal override void OnEnable()
    {
        _actions?.Enable();
        _ride = null;
        _cameraIndex = 0;
        _zoomIndex = 0;
        if (_zoomLevels.Length > 0) _onZoomChanged.Invoke(_zoomLevels[0]);
    }

    protected internal override void OnDisable() => _actions?.Disable();

    protected internal override void OnDestroy() => _actions?.Dispose();

    protected internal override void FixedUpdate()
    {
        if (_rigidbody is null) return;
        var main = Camera.Main;
        if (main is not null && _actions is not null)
        {
            var view = main.Transform;
            // Forward keeps its vertical part: pushing forward while looking down moves down.
            var forward = Direction(view.Forward);
            var right = Direction(view.Right);
            var m = _actions.Default.Move.ReadValue<Vector2>();
            var change = _moveForce * (right * m.X + forward * m.Y);
            if (change != Vector3.Zero) _rigidbody.AddForce(change, ForceMode.VelocityChange);
        }
        if (_ride is not null)
        {
            if (!Object.Exists(_ride)) _ride = null;
            else _rigidbody.Position = _ride.Transform.TransformPoint(_positionInRide);
        }
    }

    private static Vector3 Direction(Vector3 v)
    {
        float length = v.Length();
        return length < 1e-5f ? Vector3.Zero : v / length;
    }

    /// <summary>Puts the camera body on the ground below the main camera.</summary>
    public void TeleportToMainCamera()
    {
        var main = Camera.Main;
        if (main is null)
        {
            Log.Error("No main camera found. CameraController may not work as expected.", this);
            return;
        }
        var origin = main.Transform.Position + new Vector3(0f, 5f, 0f);
        if (Physics.Raycast(origin, new Vector3(0f, -1f, 0f), out var hit, 20f, _groundLayer))
            Transform.Position = hit.Point;
        else
            Log.Error("No ground detected below the camera. CameraController may not work as expected.", this);
    }

    /// <summary>Cycles off, free-look (teleporting to the main camera) and look-at.</summary>
    public void ToggleCamera()
    {
        _cameraIndex = (_cameraIndex + 1) % 3;
        switch (_cameraIndex)
        {
            case 1:
                SetPriority(_freeLook, LivePriority);
                SetPriority(_lookAt, OffPriority);
                TeleportToMainCamera();
                break;
            case 2:
                SetPriority(_freeLook, OffPriority);
                SetPriority(_lookAt, LivePriority);
                break;
            default:
                SetPriority(_freeLook, OffPriority);
                SetPriority(_lookAt, OffPriority);
                break;
        }
    }

    /// <summary>Rides along with the nearest other body, keeping the present offset in its space; again stops riding.</summary>
    public void ToggleRide()
    {
        if (_ride is not null)
        {
            _ride = null;
            return;
        }
        Rigidbody? nearest = null;
        float best = float.PositiveInfinity;
        var here = Transform.Position;
        foreach (var body in Object.FindObjectsByType<Rigidbody>())
        {
            if (ReferenceEquals(body, _rigidbody)) continue;
            float distance = Vector3.DistanceSquared(body.Position, here);
            if (distance < best)
            {
                best = distance;
                nearest = body;
            }
        }
        if (nearest is null) return;
        _ride = nearest;
        _positionInRide = nearest.Transform.InverseTransformPoint(here);
    }

    /// <summary>Steps to the next zoom level and announces it.</summary>
    public void ToggleZoom()
    {
        if (_zoomLevels.Length == 0) return;
        _zoomIndex = (_zoomIndex + 1) % _zoomLevels.Length;
        _onZoomChanged.Invoke(_zoomLevels[_zoomIndex]);
    }

    private static void SetPriority(VirtualCameraBase? camera, int priority)
    {
        if (Object.Exists(camera)) camera!.Priority = priority;
    }
}
