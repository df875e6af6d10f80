/*
 * Clones the template under the car in Start and re-aims the clone in each LateUpdate, after the
 * frame's movement is done.
 */
using Platform.Rendering;
using Quillmar.Vehicles;

/// <summary>The marker above the duel rival: placed on top of the car's box, turned to face the camera after every frame.</summary>
public sealed class RacerTag : Behaviour
{
    public GameObject? TagTemplate;
    internal Transform? _instance;

    public Transform? Instance => _instance;

    protected internal override void Start()
    {
        if (TagTemplate is null) return;
        var tag = Object.Instantiate(TagTemplate, Transform, false);
        _instance = tag.Transform;
        // Without a bounds component the box is all zeros, so the tag sits at the car's own
        // origin.
        var bounds = GameObject.GetComponent<VehicleBounds>()?.Bounds ?? default;
        _instance.LocalPosition = bounds.center + Vector3.UnitY * bounds.extents.Y;
    }

    protected internal override void LateUpdate()
    {
        if (_instance is null || Camera.Main is not { } camera) return;
        var look = _instance.Position - camera.Transform.Position;
        // The direction runs from camera to tag; a near-zero one is skipped because normalising it
        // would give an unusable rotation.
        if (look.LengthSquared() > 1e-8f) _instance.Rotation = Quaternions.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
    }

    protected internal override void OnDestroy()
    {
        if (_instance is not null) Object.Destroy(_instance.GameObject);
        _instance = null;
    }
}
