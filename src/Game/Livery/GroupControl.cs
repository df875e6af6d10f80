using Platform.SharedValues;

/// <summary>Shows the panel that fits the editor's mode: decal panel in decal control, free-camera panel with the free camera, else the camera panel.</summary>
public sealed class GroupControl : Behaviour
{
    internal BoolVariable? _decalControl;
    internal BoolVariable? _freeCameraControl;
    internal GameObject? _decal, _camera, _freeCamera;

    protected internal override void OnEnable()
    {
        _decalControl?.Changed.Register(OnFlag);
        _freeCameraControl?.Changed.Register(OnFlag);
        Apply();
    }

    protected internal override void OnDisable()
    {
        _decalControl?.Changed.Unregister(OnFlag);
        _freeCameraControl?.Changed.Unregister(OnFlag);
    }

    private void OnFlag(bool _) => Apply();

    public void Apply()
    {
        bool decal = _decalControl?.Value == true, free = _freeCameraControl?.Value == true;
        _decal?.SetActive(decal);
        _freeCamera?.SetActive(free && !decal);
        _camera?.SetActive(!free && !decal);
    }
}
