/*
 * Provides a fake lamp that records switching, so controller tests need no real lights. Car builds
 * a controller, lets the caller preset it, then hangs one lamp per enum value under it and returns
 * both for inspection.
 */
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Others;

/// <summary>A lamp module that writes down how often it was switched.</summary>
internal sealed class CountingLamp : Behaviour, ILightModule
{
    public LightTypes Kind;
    public int Switches;
    private bool _isOn;

    public LightTypes Type => Kind;

    public bool IsOn
    {
        get => _isOn;
        // Counts each assignment, even one that repeats the current value, so redundant writes by
        // the controller show up.
        set { _isOn = value; Switches++; }
    }

    public bool Conjugate { get; set; }

    /// <summary>A controller with one lamp of each kind below it.</summary>
    public static (LightsController lights, Dictionary<LightTypes, CountingLamp> lamps) Car(Action<LightsController>? setUp = null)
    {
        var root = new GameObject("Car");
        var lights = root.AddComponent<LightsController>();
        // Runs before any lamp exists, so it can only preset the controller's own fields.
        setUp?.Invoke(lights);
        var lamps = new Dictionary<LightTypes, CountingLamp>();
        foreach (var kind in Enum.GetValues<LightTypes>())
        {
            var go = new GameObject(kind.ToString());
            go.Transform.SetParent(root.Transform, false);
            var lamp = go.AddComponent<CountingLamp>();
            lamp.Kind = kind;
            lamps[kind] = lamp;
        }
        return (lights, lamps);
    }
}
