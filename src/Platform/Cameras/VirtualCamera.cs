using Platform.Core;

namespace Platform.Cameras;

/// <summary>
/// The usual virtual camera: starts from its own transform, then the body, aim and noise components on its
/// object (a <see cref="CameraTransposer"/>, a <see cref="CameraComposer"/>, a <see cref="CameraPerlinNoise"/>) shape the state.
/// </summary>
public class VirtualCamera : VirtualCameraBase
{
    private readonly List<CameraComponent> _components = new();
    private CameraState _state = CameraState.Default;

    public override Transform? Follow { get; set; }
    public override Transform? LookAt { get; set; }

    /// <summary>The lens this camera asks for.</summary>
    public LensSettings Lens { get; set; } = LensSettings.Default;

    public override CameraState State => _state;

    /// <summary>The enabled component of the given type on this camera, or null.</summary>
    public T? GetCameraComponent<T>() where T : CameraComponent
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    /// <summary>The enabled component working in a stage, or null (the first on the object wins).</summary>
    public CameraComponent? GetCameraComponent(CameraStage stage)
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i].Stage == stage && _components[i].IsActiveAndEnabled) return _components[i];
        return null;
    }

    protected internal override void ComputeState(float aspect, float deltaTime)
    {
        var state = CameraState.Default;
        state.Lens = Lens;
        state.RawPosition = Transform.Position;
        state.RawOrientation = Transform.Rotation;
        var lookAt = LookAt;
        if (Object.Exists(lookAt))
        {
            state.HasLookAt = true;
            state.ReferenceLookAt = lookAt!.Position;
        }

        bool placed = ApplyBody(ref state, aspect, deltaTime);
        InvokeAfterStage(CameraStage.Body, ref state, deltaTime);

        bool aimed = ApplyAim(ref state, aspect, deltaTime);
        InvokeAfterStage(CameraStage.Aim, ref state, deltaTime);

        GetCameraComponent(CameraStage.Noise)?.MutateCameraState(this, ref state, aspect, deltaTime);
        InvokeAfterStage(CameraStage.Noise, ref state, deltaTime);

        InvokeAfterStage(CameraStage.Finalize, ref state, deltaTime);
        _state = state;

        // A computed pose moves the object too, so children and gizmos see where the camera is;
        // a pose taken from the object is left alone, or shake would add up frame after frame.
        if (placed) Transform.Position = state.RawPosition;
        if (aimed) Transform.Rotation = state.RawOrientation;
    }

    /// <summary>The body stage; true when it computed the position rather than taking the object's.</summary>
    protected internal virtual bool ApplyBody(ref CameraState state, float aspect, float deltaTime)
    {
        var body = GetCameraComponent(CameraStage.Body);
        if (body is null) return false;
        body.MutateCameraState(this, ref state, aspect, deltaTime);
        return true;
    }

    /// <summary>The aim stage; true when it computed the orientation rather than taking the object's.</summary>
    protected internal virtual bool ApplyAim(ref CameraState state, float aspect, float deltaTime)
    {
        var aim = GetCameraComponent(CameraStage.Aim);
        if (aim is null) return false;
        aim.MutateCameraState(this, ref state, aspect, deltaTime);
        return true;
    }

    internal void AddComponentOfStage(CameraComponent component)
    {
        if (_components.Contains(component)) return;
        _components.Add(component);
        SortByComponentOrder(_components);
    }

    internal void RemoveComponentOfStage(CameraComponent component) => _components.Remove(component);

    protected internal override void OnEnable()
    {
        foreach (var c in GameObject.GetComponents<CameraComponent>())
            if (c.IsActiveAndEnabled) AddComponentOfStage(c);
        base.OnEnable();
    }
}
