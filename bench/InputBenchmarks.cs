using BenchmarkDotNet.Attributes;
using Platform.Input;
using Platform.Testing;
using Quillmar.Vehicles;

namespace Bench;

/// <summary>
/// Cost of one input update with copies of the vehicle's 33 actions enabled: three, as a driving scene has them,
/// and two hundred, as a hundred player-driven cars have them.
/// </summary>
[MemoryDiagnoser]
public class InputBenchmarks
{
    private TestWorld _world = null!;
    private readonly List<VehicleInputActions> _copies = new();
    private int _frame;
    private float _sink;

    [Params(3, 200)]
    public int Copies;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        InputSystem.AddDevice(new Joystick("Wheel"));
        for (int i = 0; i < Copies; i++)
        {
            var copy = new VehicleInputActions();
            copy.Enable();
            copy.VehicleControls.HazardLights.Performed += c => _sink += c.ReadValue<float>();
            _copies.Add(copy);
        }
        for (int i = 0; i < 100; i++) Update();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var copy in _copies) copy.Dispose();
        _world.Dispose();
    }

    /// <summary>Fed sticks, triggers and keys change every frame; then all enabled actions update.</summary>
    [Benchmark]
    public float Update()
    {
        int f = _frame++;
        _world.Gamepad.SetLeftStick(new Vector2(MathF.Sin(f * 0.05f), 0f));
        _world.Gamepad.SetRightTrigger((f % 50) / 50f);
        _world.Gamepad.SetButton(GamepadButton.DpadUp, f % 60 < 30);
        _world.Keyboard.SetKey(Key.W, f % 20 < 10);
        InputSystem.Update();
        return _sink + _copies[0].VehicleControls.Steering.ReadValue<float>();
    }
}
