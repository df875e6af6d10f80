using Platform.SharedValues;

/// <summary>On the orbit camera: it takes the player's input only in camera mode, neither steering a decal nor on the free camera.</summary>
public sealed class DecalCameraEnabled : Behaviour
{
    internal BoolVariable? _decalControl;
    internal BoolVariable? _freeCamera;

    protected internal override void OnEnable()
    {
        _decalControl?.Changed.Register(OnFlag);
        _freeCamera?.Changed.Register(OnFlag);
    }

    protected internal override void OnDisable()
    {
        _decalControl?.Changed.Unregister(OnFlag);
        _freeCamera?.Changed.Unregister(OnFlag);
    }

    // Either flag's change re-reads both; nothing is applied before the first change.
    private void OnFlag(bool _)
    {
        bool cameraMode = _decalControl?.Value != true && _freeCamera?.Value != true;
        if (GetComponent<LiveryOrbitCamera>() is { } orbit) orbit.InputEnabled = cameraMode;
        if (GetComponent<Platform.Cameras.CameraInputProvider>() is { } provider) provider.Enabled = cameraMode;
    }
}
