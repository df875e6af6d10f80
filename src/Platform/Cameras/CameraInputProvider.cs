using Platform.Core;
using Platform.Input.Actions;

namespace Platform.Cameras;

/// <summary>Feeds a two-axis input action (x: heading, y: height) into the free-look camera on its object every frame while enabled.</summary>
public sealed class CameraInputProvider : Behaviour
{
    private FreeLookCamera? _camera;

    /// <summary>The look action, read as a 2-vector; the provider enables it while enabled itself.</summary>
    public InputAction? Action { get; set; }

    /// <summary>Flips the vertical input: stick up lowers the camera when set, raises it otherwise.</summary>
    public bool InvertY { get; set; }

    protected internal override void OnEnable()
    {
        _camera ??= GetComponent<FreeLookCamera>();
        Action?.Enable();
    }

    protected internal override void OnDisable()
    {
        Action?.Disable();
        if (_camera is null) return;
        _camera.XAxis.InputValue = 0f;
        _camera.YAxis.InputValue = 0f;
    }

    protected internal override void Update()
    {
        if (_camera is null || Action is null) return;
        var v = Action.ReadValue<Vector2>();
        _camera.XAxis.InputValue = v.X;
        _camera.YAxis.InputValue = InvertY ? -v.Y : v.Y;
    }
}
