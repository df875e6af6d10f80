using Platform.Core;
using Platform.Rendering;

namespace Platform.Cameras;

/// <summary>
/// Sits on the real camera: every frame after LateUpdate it picks the enabled virtual camera of highest priority,
/// blends to it when that changes, and writes the result to the camera's transform, field of view and clip planes.
/// </summary>
[RequireComponent(typeof(Camera))]
public sealed class CameraBrain : Behaviour
{
    private readonly CameraBlend _blend = new();
    private bool _blending;
    private Camera? _camera;
    private VirtualCameraBase? _live;
    private CameraState _output = CameraState.Default;

    /// <summary>How a change of live camera is shown; 2 s ease in and out unless set.</summary>
    public CameraBlendDefinition DefaultBlend { get; set; } = new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>The camera the result is written to.</summary>
    public Camera? OutputCamera => _camera ??= GetComponent<Camera>();

    /// <summary>The live virtual camera (the one blended to, during a blend).</summary>
    public VirtualCameraBase? ActiveVirtualCamera => Object.Exists(_live) ? _live : null;

    /// <summary>The blend in progress, or null.</summary>
    public CameraBlend? ActiveBlend => _blending ? _blend : null;

    public bool IsBlending => _blending;

    /// <summary>The state shown in the last update.</summary>
    public CameraState OutputState => _output;

    /// <summary>Raised when the live camera changes, with the new and the previous one.</summary>
    public event Action<VirtualCameraBase?, VirtualCameraBase?>? CameraActivated;

    /// <summary>Whether this brain shows the camera, alone or in a blend.</summary>
    public bool IsLive(VirtualCameraBase camera)
        => ReferenceEquals(_live, camera) || (_blending && ReferenceEquals(_blend.From, camera));

    protected internal override void OnEnable() => CameraRig.Register(this);

    protected internal override void OnDisable() => CameraRig.Unregister(this);

    /// <summary>One update of the rig: the loop's camera-rig phase calls it; tests and tools may too.</summary>
    public void ManualUpdate(float deltaTime)
    {
        var camera = OutputCamera;
        if (camera is null) return;
        float aspect = camera.Aspect;

        var next = CameraRig.HighestPriority();
        if (!ReferenceEquals(next, _live)) SwitchTo(next);
        if (_live is null) return;

        _live.UpdateCameraState(aspect, deltaTime);
        var state = _live.State;
        if (_blending)
        {
            _blend.TimeInBlend += Math.Max(deltaTime, 0f);
            if (_blend.From is { } from)
            {
                if (from.IsActiveAndEnabled) from.UpdateCameraState(aspect, deltaTime);
                _blend.FromState = from.State;
            }
            if (_blend.IsComplete) EndBlend();
            else state = CameraState.Lerp(_blend.FromState, state, _blend.Weight);
        }
        _output = state;
        Apply(camera, state);
    }

    private void SwitchTo(VirtualCameraBase? next)
    {
        var previous = _live;
        bool hadPicture = Object.Exists(previous) || _blending;
        _live = next;
        if (next is not null && hadPicture && !DefaultBlend.IsCut)
        {
            // Cut short a running blend by freezing what is on screen now; otherwise blend from the old camera itself.
            if (_blending)
            {
                _blend.From = null;
                _blend.FromState = _output;
            }
            else
            {
                _blend.From = Object.Exists(previous) && previous!.IsActiveAndEnabled ? previous : null;
                _blend.FromState = _output;
            }
            _blend.To = next;
            _blend.Definition = DefaultBlend;
            _blend.TimeInBlend = 0f;
            _blending = true;
        }
        else EndBlend();
        CameraActivated?.Invoke(next, previous);
    }

    private void EndBlend()
    {
        _blending = false;
        _blend.From = null;
        _blend.To = null;
    }

    private void Apply(Camera camera, in CameraState state)
    {
        camera.Transform.SetPositionAndRotation(state.FinalPosition, state.FinalOrientation);
        camera.FieldOfView = state.Lens.FieldOfView;
        if (state.Lens.NearClipPlane > 0f) camera.NearClipPlane = state.Lens.NearClipPlane;
        if (state.Lens.FarClipPlane > camera.NearClipPlane) camera.FarClipPlane = state.Lens.FarClipPlane;
    }
}
