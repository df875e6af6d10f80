/*
 * Enabling puts this object's camera on the main camera's stack, and disabling takes it off again
 * through the two references stored at enable time.
 */
using Platform.Rendering;

/// <summary>Draws this screen's camera over the main camera's picture while enabled.</summary>
[RequireComponent(typeof(Camera))]
public sealed class AddCameraStack : Behaviour
{
    internal Camera? _camera;
    internal Camera? _mainCamera;

    protected internal override void OnEnable()
    {
        _camera = GetComponent<Camera>();
        // Stored so that removal reaches the camera that was added to, even if Camera.Main has
        // changed since.
        _mainCamera = Camera.Main;
        if (_camera is null || _mainCamera is null || _mainCamera == _camera) return;
        _mainCamera.AddToStack(_camera);
    }

    protected internal override void OnDisable()
    {
        if (_camera is null || _mainCamera is null) return;
        _mainCamera.RemoveFromStack(_camera);
    }
}
