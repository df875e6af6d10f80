using Platform.Cameras;
using Platform.Input.Actions;

namespace Quillmar.Vehicles;

/// <summary>Cycles the car's cameras on the driver's camera button by raising the chosen one's priority.</summary>
public sealed class CameraSwitcher : Behaviour
{
    /// <summary>The priority of the chosen camera; the others get 0.</summary>
    public const int SelectedPriority = 10;

    internal int _defaultIndex;
    internal VirtualCameraBase?[] _cameras = [];
    internal int _index;
    internal VehicleInputActions? _actions;

    /// <summary>Gives camera <paramref name="index"/> the selected priority and every other one 0 (an index outside the list leaves all at 0).</summary>
    public void SwitchCamera(int index)
    {
        for (int i = 0; i < _cameras.Length; i++)
        {
            var camera = _cameras[i];
            if (camera is not null) camera.Priority = i == index ? SelectedPriority : 0;
        }
    }

    /// <summary>One press of the camera button: the next camera in the list.</summary>
    public void Next()
    {
        // No cameras: nothing to cycle, and no modulo by zero.
        if (_cameras.Length == 0) return;
        _index = (_index + 1) % _cameras.Length;
        SwitchCamera(_index);
    }

    protected internal override void Awake()
    {
        _actions = new VehicleInputActions();
        _actions.VehicleControls.SwitchCamera.Performed += OnSwitchCamera;
    }

    protected internal override void OnEnable() => _actions?.Enable();

    protected internal override void OnDisable() => _actions?.Disable();

    protected internal override void OnDestroy()
    {
        if (_actions is null) return;
        _actions.VehicleControls.SwitchCamera.Performed -= OnSwitchCamera;
        _actions.Dispose();
        _actions = null;
    }

    protected internal override void OnValidate() => SwitchCamera(_defaultIndex);

    private void OnSwitchCamera(InputAction.CallbackContext context) => Next();
}
