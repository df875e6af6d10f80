using Platform.Rendering;

/// <summary>Keeps a render-texture camera off while no enabled raw image shows its picture.</summary>
public sealed class CameraRTEnabler : Behaviour
{
    internal Camera? _cam;

    protected internal override void Awake() => _cam = GetComponent<Camera>();

    protected internal override void LateUpdate()
    {
        if (_cam?.TargetTexture is not { } target) return;
        _cam.Enabled = RawImageUsage.IsShown(target);
    }
}
