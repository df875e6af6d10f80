using Platform.Input;
using Quillmar.Vehicles;

namespace Quillmar.Scenes;

/// <summary>The side-view test scene's driver: starts the engine; right arrow or D drives, left arrow or A brakes, W and S change lane.</summary>
[ExecutionOrder(0)]
public sealed class SideViewDriver : Behaviour
{
    internal Cockpit? _cockpit;

    protected internal override void Start()
    {
        _cockpit ??= GetComponent<Cockpit>();
        _cockpit?.StartUp();
    }

    protected internal override void FixedUpdate()
    {
        if (_cockpit is null || Keyboard.Current is not { } k) return;
        _cockpit.Throttle = k.IsPressed(Key.RightArrow) || k.IsPressed(Key.D) ? 1f : 0f;
        _cockpit.Brake = k.IsPressed(Key.LeftArrow) || k.IsPressed(Key.A) ? 1f : 0f;
        // W moves away from the camera (toward +z), S toward it.
        _cockpit.Steering = (k.IsPressed(Key.S) ? 1f : 0f) - (k.IsPressed(Key.W) ? 1f : 0f);
    }
}
