using Platform.Core;

namespace Platform.Cameras;

/// <summary>
/// A camera the brain can show: it computes a <see cref="CameraState"/> each frame it is live, and the
/// enabled one of highest <see cref="Priority"/> is shown. Extensions on its object run after each stage.
/// </summary>
public abstract class VirtualCameraBase : Behaviour
{
    private readonly List<CameraExtension> _extensions = new();
    private int _updatedFrame = -1;

    internal long EnableStamp;

    /// <summary>Which camera is shown: the enabled one of highest priority.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>The object the camera moves with, if any.</summary>
    public abstract Transform? Follow { get; set; }

    /// <summary>The object the camera aims at, if any.</summary>
    public abstract Transform? LookAt { get; set; }

    /// <summary>The result of the last update.</summary>
    public abstract CameraState State { get; }

    /// <summary>Whether a brain shows this camera, alone or in a blend.</summary>
    public bool IsLive => CameraRig.IsLive(this);

    /// <summary>False on the first update and on the first after a pause in updates: damping then snaps to its target.</summary>
    public bool PreviousStateIsValid { get; private set; }

    /// <summary>The enabled extensions on this camera's object, in component order.</summary>
    public IReadOnlyList<CameraExtension> Extensions => _extensions;

    /// <summary>Computes <see cref="State"/> for this frame; the brain calls it once per frame while the camera is live.</summary>
    public void UpdateCameraState(float aspect, float deltaTime)
    {
        int frame = Time.FrameCount;
        if (frame == _updatedFrame && EngineLoop.Current?.InFrame == true) return;
        PreviousStateIsValid = _updatedFrame >= 0 && (_updatedFrame == frame - 1 || _updatedFrame == frame);
        _updatedFrame = frame;
        ComputeState(aspect, deltaTime);
    }

    /// <summary>The camera's own computation of its state for this frame.</summary>
    protected internal abstract void ComputeState(float aspect, float deltaTime);

    /// <summary>Calls every enabled extension's stage callback, in component order.</summary>
    protected void InvokeAfterStage(CameraStage stage, ref CameraState state, float deltaTime)
    {
        for (int i = 0; i < _extensions.Count; i++)
        {
            var e = _extensions[i];
            if (!e.IsActiveAndEnabled) continue;
            try { e.AfterStage(this, stage, ref state, deltaTime); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    internal void AddExtension(CameraExtension extension)
    {
        if (_extensions.Contains(extension)) return;
        _extensions.Add(extension);
        SortByComponentOrder(_extensions);
    }

    internal void RemoveExtension(CameraExtension extension) => _extensions.Remove(extension);

    /// <summary>Keeps a list in the order its members sit on the object, so stage callbacks run in a fixed order.</summary>
    internal void SortByComponentOrder<T>(List<T> list) where T : Component
    {
        var all = GameObject.GetComponents<Component>();
        list.Sort((a, b) => Array.IndexOf(all, a).CompareTo(Array.IndexOf(all, b)));
    }

    protected internal override void OnEnable()
    {
        // Extensions that woke before this camera could not find it; take them in now.
        foreach (var e in GameObject.GetComponents<CameraExtension>())
            if (e.IsActiveAndEnabled) AddExtension(e);
        CameraRig.Register(this);
    }

    protected internal override void OnDisable()
    {
        CameraRig.Unregister(this);
        _updatedFrame = -1;
    }
}
