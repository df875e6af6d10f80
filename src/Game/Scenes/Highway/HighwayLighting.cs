using Platform.Input;
using Platform.Rendering;
using Quillmar.Vehicles;

namespace Quillmar.Scenes;

/// <summary>Day or night on the highway: sun or moon, sky, ambient light and fog, and every car's dipped beams; F6 (or the pad's select button) switches.</summary>
public sealed class HighwayLighting : Behaviour
{
    public const Key ToggleKey = Key.F6;
    public const GamepadButton ToggleButton = GamepadButton.Select;

    public static readonly Color NightAmbient = new(0.05f, 0.06f, 0.09f, 1f);
    public static readonly Color DayAmbient = new(0.32f, 0.35f, 0.42f, 1f);
    public static readonly Color DayFog = new(0.62f, 0.74f, 0.86f, 1f);

    internal bool _night;
    internal Light? _sky;
    internal Camera? _camera;
    internal LightsController? _playerLights;
    internal TrafficLamps? _templateLamps;

    public bool Night
    {
        get => _night;
        set { _night = value; Apply(); }
    }

    protected internal override void Start() => Apply();

    protected internal override void Update()
    {
        bool pressed = Keyboard.Current?.WasPressedThisFrame(ToggleKey) == true || Gamepad.Current?.WasPressedThisFrame(ToggleButton) == true;
        if (pressed) Night = !_night;
    }

    private void Apply()
    {
        // Day is the driving scene's sun and sky; night is the traffic straight's moon, sky and fog.
        RenderSettings.AmbientLight = _night ? NightAmbient : DayAmbient;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = _night ? TrafficTestScene.NightSky : DayFog;
        RenderSettings.FogDensity = _night ? 0.006f : 0.0015f;
        if (_sky is not null)
        {
            _sky.Transform.Rotation = _night ? Quaternions.Euler(35f, 140f, 0f) : Quaternions.Euler(50f, -30f, 0f);
            _sky.Color = _night ? new Color(0.55f, 0.62f, 0.85f, 1f) : new Color(1f, 0.96f, 0.88f, 1f);
            _sky.Intensity = _night ? 0.12f : 1.1f;
        }
        if (_camera is not null) _camera.BackgroundColor = _night ? TrafficTestScene.NightSky : FirstScene.SkyColor;
        if (_playerLights is not null) _playerLights.LowBeam = _night;
        // Cars placed from now on take the template's lamps; those already on the road switch at once.
        if (_templateLamps is not null) _templateLamps._night = _night;
        foreach (var lamps in FindObjectsByType<TrafficLamps>()) lamps.Night = _night;
    }
}
