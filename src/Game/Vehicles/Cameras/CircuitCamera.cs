using Platform.Cameras;
using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>
/// Trackside camera: at the body stage it puts the virtual camera on the nearest spot, within range, that can see the car,
/// and keeps it there until the spot falls out of range or stays blocked too long. The rig's aim keeps the car in frame.
/// </summary>
public sealed class CircuitCamera : CameraExtension
{
    /// <summary>The name of the spot made when the track has none of its own.</summary>
    public const string FallbackName = "Fallback Circuit Camera";

    /// <summary>The group of fallback spots.</summary>
    public const string FallbackTag = "Fallback";

    internal Vector2 _limits = new(10f, 50f);
    internal float _aheadFactor = 1f;
    internal float _aheadSmoothing = 0.5f;
    internal string _tag = "Circuit";
    internal float _maxOcclusionTime = 1f;
    internal Rigidbody? _rigidbody;
    internal CameraLocation? _currentLocation;
    internal VirtualCameraBase? _virtualCamera;
    internal CameraLocation? _fallbackLocation;
    internal Vector3 _smoothedVelocity;
    internal Vector3 _targetPosition;
    internal float _occlusionTimer;
    private bool _ready;

    /// <summary>The spot in use, or null.</summary>
    public CameraLocation? CurrentLocation => _currentLocation;

    protected internal override void Awake()
    {
        _virtualCamera = GetComponent<VirtualCameraBase>();
        if (_virtualCamera is null)
        {
            Log.Error("The virtual camera component is missing on the circuit camera.");
            return;
        }
        var lookAt = _virtualCamera.LookAt;
        _rigidbody = Object.Exists(lookAt) ? lookAt!.GetComponentInParent<Rigidbody>() : null;
        if (_rigidbody is null)
        {
            Log.Error("Rigidbody component is missing on CircuitCamera LookAt target.");
            return;
        }
        _ready = true;
    }

    protected internal override void OnDestroy()
    {
        if (Object.Exists(_fallbackLocation)) Object.Destroy(_fallbackLocation!.GameObject);
    }

    protected internal override void AfterStage(VirtualCameraBase camera, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage != CameraStage.Body || !_ready || !Object.Exists(_rigidbody)) return;
        var lookAt = camera.LookAt;
        if (!Object.Exists(lookAt)) return;

        float k = Mathf.Clamp01(_aheadSmoothing * deltaTime);
        _smoothedVelocity += (_rigidbody!.Velocity - _smoothedVelocity) * k;
        _targetPosition = lookAt!.Position + _smoothedVelocity * _aheadFactor;

        var current = Object.Exists(_currentLocation) && _currentLocation!.IsActiveAndEnabled ? _currentLocation : null;
        float c = current is null ? 0f : Vector3.Distance(_targetPosition, current.Transform.Position);
        if (current is null || current.HasClearView(_rigidbody)) _occlusionTimer = 0f;
        else _occlusionTimer += deltaTime;

        if (current is null || c < _limits.X || c > _limits.Y || _occlusionTimer > _maxOcclusionTime)
        {
            var best = FindBestCameraLocation(_targetPosition);
            if (best is not null)
            {
                _currentLocation = current = best;
                _occlusionTimer = 0f;
            }
        }

        if (current is not null) state.RawPosition = current.Transform.Position;
    }

    /// <summary>The nearest spot of this camera's group within range of the aim point that can see the car; the fallback when the track has no spots.</summary>
    public CameraLocation? FindBestCameraLocation(Vector3 position)
    {
        var locations = CameraLocation.Locations;
        if (OnlyFallbacks(locations))
        {
            if (!Object.Exists(_fallbackLocation))
            {
                _fallbackLocation = new GameObject(FallbackName).AddComponent<CameraLocation>();
                _fallbackLocation.Tag = FallbackTag;
            }
            _fallbackLocation!.Transform.Position = Transform.Position;
            return _fallbackLocation;
        }
        if (!Object.Exists(_rigidbody)) return null;

        CameraLocation? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < locations.Count; i++)
        {
            var location = locations[i];
            if (location.Tag != _tag) continue;
            float distance = Vector3.Distance(location.Transform.Position, position);
            if (distance < _limits.X || distance > _limits.Y) continue;
            // Every spot in range casts its ray, even when a nearer one is already known.
            if (location.HasClearView(_rigidbody!) && distance < bestDistance)
            {
                best = location;
                bestDistance = distance;
            }
        }
        return best;
    }

    private static bool OnlyFallbacks(IReadOnlyList<CameraLocation> locations)
    {
        if (locations.Count == 0) return true;
        if (locations.Count > 2) return false;
        for (int i = 0; i < locations.Count; i++)
            if (locations[i].Tag != FallbackTag) return false;
        return true;
    }
}
