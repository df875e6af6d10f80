using Platform.Input;

namespace Quillmar.Scenes;

/// <summary>
/// The globe on a gamepad: the left stick turns the camera, the triggers zoom, the shoulders step through the
/// layers, North steps through the effects, West pauses and resumes, the d-pad up and down change the speed.
/// </summary>
public sealed class LobbyGamepad : Behaviour
{
    internal float _degreesPerSecond = 60f;
    internal float _zoomGain = 0.2f;

    protected internal override void Update()
    {
        var pad = Gamepad.Current;
        if (pad is null) return;
        if (CameraControllerInSpace.instance is { } camera)
        {
            var stick = pad.LeftStick;
            if (stick.LengthSquared() > 0.04f)
                camera.TargetObjectRotation = Turned(camera.TargetObjectRotation, stick, _degreesPerSecond * Time.UnscaledDeltaTime);
            camera.zoom += (pad.LeftTrigger - pad.RightTrigger) * _zoomGain;
        }
        if (WorldMapManager.instance is { } map)
        {
            if (pad.WasPressedThisFrame(GamepadButton.RightShoulder)) map.CurrentState = Step(map.CurrentState, 1);
            if (pad.WasPressedThisFrame(GamepadButton.LeftShoulder)) map.CurrentState = Step(map.CurrentState, -1);
        }
        if (pad.WasPressedThisFrame(GamepadButton.North) && GlobalEffectsController.instance is { } effects)
            effects.OnChange((effects.CurrentState + 1) % 4);
        if (SpeedManager.instance is { } bar)
        {
            if (pad.WasPressedThisFrame(GamepadButton.West))
                bar.CurrenSpeed = Time.TimeScale < 1f ? bar.LastSpeed : SpeedManager.Speed.Stop;
            if (pad.WasPressedThisFrame(GamepadButton.DpadUp) && bar.CurrenSpeed < SpeedManager.Speed.UltraFast) bar.CurrenSpeed++;
            if (pad.WasPressedThisFrame(GamepadButton.DpadDown) && bar.CurrenSpeed > SpeedManager.Speed.Normal) bar.CurrenSpeed--;
        }
    }

    /// <summary>The pivot angles after a stick push: right turns the yaw, up tilts the view up.</summary>
    internal static Vector3 Turned(Vector3 angles, Vector2 stick, float degrees)
        => new(CameraControllerInSpace.ClampedAngle(angles.X + stick.Y * degrees), CameraControllerInSpace.ClampedAngle(angles.Y + stick.X * degrees), 0f);

    /// <summary>The next or previous of the nine layers, round the end.</summary>
    internal static WorldMapManager.State Step(WorldMapManager.State state, int by) => (WorldMapManager.State)(((int)state + by + 9) % 9);
}
