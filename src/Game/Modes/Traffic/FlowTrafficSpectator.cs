/*
 * Keeps a static list of spectator transforms, plus one optional fallback, and passes them to the
 * road traffic as its cameras. OnEnable registers this object's target and Withdraw removes it;
 * the fallback is handed over only when the list is empty.
 */
using Platform.Traffic;

/// <summary>Tells the road-traffic package where its spectators are: the package keeps its cars round them.</summary>
public sealed class FlowTrafficSpectator : Behaviour
{
    private static readonly List<Transform> _spectators = new();
    private static Transform? _fallbackSpectator;

    /// <summary>
    /// Statics outlive a scene, so the engine's reset hook clears them of transforms from an
    /// earlier run.
    /// </summary>
    static FlowTrafficSpectator() => EngineLoop.AddResetHook(() =>
    {
        _spectators.Clear();
        _fallbackSpectator = null;
    });

    internal bool _fallbackOnly;
    internal Vector3 _offset = new(0f, 1f, 0f);
    internal Transform? _targetTransform;

    public static IReadOnlyList<Transform> Spectators => _spectators;
    public static Transform? FallbackSpectator => _fallbackSpectator;
    public Transform? Target => _targetTransform;

    protected internal override void OnEnable()
    {
        if (_targetTransform is null)
        {
            // An offset shorter than 0.00001 uses this transform itself; a longer one gets a child
            // at that offset, kept and reused when the component is enabled again.
            if (_offset.LengthSquared() < 1e-10f) _targetTransform = Transform;
            else
            {
                var target = new GameObject(GameObject.Name + " Spectator");
                target.Transform.SetParent(Transform, false);
                target.Transform.LocalPosition = _offset;
                target.Transform.LocalRotation = Quaternion.Identity;
                _targetTransform = target.Transform;
            }
        }
        if (_fallbackOnly)
        {
            if (_fallbackSpectator is not null) Log.Warning("There can only be one fallback spectator. The previous one will be replaced.");
            _fallbackSpectator = _targetTransform;
            if (_spectators.Count == 0 && RoadTraffic.Instance is { } traffic) traffic.SetCamera(_fallbackSpectator);
            return;
        }
        _spectators.Add(_targetTransform);
        if (RoadTraffic.IsInitialized) RoadTraffic.Instance!.SetCameras(_spectators);
    }

    protected internal override void Start()
    {
        // Repeats the hand-over for the case where the traffic was not yet initialized during
        // OnEnable.
        if (_spectators.Count > 0 && RoadTraffic.IsInitialized) RoadTraffic.Instance!.SetCameras(_spectators);
    }

    protected internal override void OnDisable() => Withdraw();

    protected internal override void OnDestroy() => Withdraw();

    /// <summary>
    /// Can run twice, from OnDisable and then OnDestroy; removing a target already gone from the
    /// list does nothing.
    /// </summary>
    private void Withdraw()
    {
        if (_targetTransform is null) return;
        if (_fallbackOnly)
        {
            // Clears the slot only if it still holds this target, so a replaced fallback does not
            // remove its successor.
            if (_fallbackSpectator == _targetTransform) _fallbackSpectator = null;
            return;
        }
        _spectators.Remove(_targetTransform);
        if (!RoadTraffic.IsInitialized) return;
        if (_spectators.Count > 0) RoadTraffic.Instance!.SetCameras(_spectators);
        else if (_fallbackSpectator is not null) RoadTraffic.Instance!.SetCamera(_fallbackSpectator);
    }
}
