/*
 * Scales a lens flare's intensity by a visibility factor between 0 and 1. Each LateUpdate first
 * decides by angle and raycast whether the flare is occluded, then moves the factor and writes the
 * result. Both steps call RefreshBase, which spots intensities set elsewhere by comparing the
 * flare with the last value written here.
 */
using Platform.Physics;
using Platform.Rendering;

namespace Quillmar.Highway.Shutoko;

/// <summary>Fades a lens flare out when it faces away from the camera or something stands between them, and back in when seen.</summary>
[ExecutionOrder(100)]
public sealed class FlareOcclusionCheck : Behaviour
{
    /// <summary>
    /// Seconds for a full fade: at 0.2, a frame of 0.05 s moves the factor by 0.25. Zero or less
    /// switches at once.
    /// </summary>
    internal float _lerp = 0.2f;
    internal float _nearClip = 0.1f;
    internal float _maxAngle = 90f;
    internal bool _cacheIntensity = true;
    internal LensFlare? lightSource;
    internal bool occluded;
    internal float _intensity;
    internal float _originalIntensity;
    internal int _occluders = Physics.DefaultRaycastLayers;

    // Without the cache, the base is whatever others last set on the flare, never the faded value this wrote itself.
    private float _baseIntensity;
    /// <summary>
    /// NaN means nothing has been written yet, so RefreshBase takes the flare's intensity as the
    /// base.
    /// </summary>
    private float _written = float.NaN;

    protected internal override void Awake() => InitializeComponents();

    public void InitializeComponents()
    {
        lightSource ??= GetComponent<LensFlare>();
        _originalIntensity = lightSource?.Intensity ?? 0f;
        _baseIntensity = _originalIntensity;
    }

    protected internal override void LateUpdate()
    {
        CheckOcclusion();
        AdjustFlareIntensityBasedOnOcclusion();
    }

    public void CheckOcclusion()
    {
        if (lightSource is null || !lightSource.Enabled) return;
        RefreshBase();
        // A flare with a dark base shows nothing either way, so the raycast is spared and occluded
        // keeps its last value.
        if (!_cacheIntensity && _baseIntensity <= 0.0001f) return;
        if (Camera.Main is not { } camera) return;
        var from = Transform.Position;
        var to = camera.Transform.Position;
        float distance = Vector3.Distance(from, to);
        var d = distance > 0.00001f ? (to - from) / distance : Vector3.Zero;
        if (Vectors.Angle(d, Transform.Forward) > _maxAngle)
        {
            occluded = true;
            return;
        }
        // The ray starts _nearClip towards the camera, past colliders right at the flare, and is
        // shortened by as much to end at the camera.
        occluded = Physics.Raycast(from + d * _nearClip, d, distance - _nearClip, _occluders, QueryTriggerInteraction.Ignore);
    }

    public void AdjustFlareIntensityBasedOnOcclusion()
    {
        float target = occluded ? 0f : 1f;
        _intensity = _lerp > 0f ? Mathf.MoveTowards(_intensity, target, Time.DeltaTime / _lerp) : target;
        if (lightSource is null) return;
        RefreshBase();
        _written = (_cacheIntensity ? _originalIntensity : _baseIntensity) * _intensity;
        lightSource.Intensity = _written;
    }

    private void RefreshBase()
    {
        if (lightSource is null) return;
        // With base 2 and factor 0.25 this wrote 0.5; reading 0.5 back keeps base 2, while any
        // other value becomes the new base.
        if (float.IsNaN(_written) || lightSource.Intensity != _written) _baseIntensity = lightSource.Intensity;
    }
}
