using Platform.Input;
using Quillmar.Vehicles;

namespace Quillmar.Scenes;

/// <summary>
/// The lane-mode player: D / right arrow / right trigger drives, A / left arrow / left trigger brakes, W / S, up / down
/// or the left stick moves between lanes.
/// </summary>
[ExecutionOrder(0)]
public sealed class LaneModeDriver : Behaviour
{
    internal Cockpit? _cockpit;

    protected internal override void Start()
    {
        _cockpit ??= GetComponent<Cockpit>();
        _cockpit?.StartUp();
    }

    protected internal override void FixedUpdate()
    {
        if (_cockpit is null) return;
        var k = Keyboard.Current;
        var pad = Gamepad.Current;
        bool Key(Key a, Key b) => k is not null && (k.IsPressed(a) || k.IsPressed(b));
        float throttle = Key(Platform.Input.Key.RightArrow, Platform.Input.Key.D) ? 1f : pad?.RightTrigger ?? 0f;
        float brake = Key(Platform.Input.Key.LeftArrow, Platform.Input.Key.A) ? 1f : pad?.LeftTrigger ?? 0f;
        // Up (away from the camera) is toward +z, which the steering reaches with a negative value.
        float lane = (Key(Platform.Input.Key.S, Platform.Input.Key.DownArrow) ? 1f : 0f) - (Key(Platform.Input.Key.W, Platform.Input.Key.UpArrow) ? 1f : 0f);
        if (lane == 0f && pad is not null)
        {
            lane = -pad.LeftStick.Y;
            if (pad.IsPressed(GamepadButton.DpadUp)) lane = -1f;
            if (pad.IsPressed(GamepadButton.DpadDown)) lane = 1f;
        }
        _cockpit.Throttle = throttle;
        _cockpit.Brake = brake;
        _cockpit.Steering = lane;
    }
}
