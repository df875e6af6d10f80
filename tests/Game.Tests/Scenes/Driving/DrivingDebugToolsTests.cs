/*
 * Drives the debug tools of the driving scene through the F3 key and inspects what lands in
 * DebugDraw. The constructor loads the scene and finds the player's car, so each test starts with
 * the tools hidden. PressF3 toggles them, and ProbeRay picks the probe's line out of the drawn
 * ones by its geometry. One test checks outline, probe and graph while driving, the other puts a
 * wall in the probe's way.
 */
using Platform.Input;
using Platform.Physics;
using Platform.Testing;
using Quillmar.Scenes;
using Quillmar.Vehicles;

namespace Game.Tests.game.Scenes.FirstScene;

/// <summary>F3 in the driving scene: what the debug tools on the player's car draw.</summary>
public sealed class DrivingDebugToolsTests : IDisposable
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f, 1f);

    private readonly TestWorld _world = new();
    private readonly GameObject _car;

    /// <summary>
    /// xUnit creates a new instance per test, so both get a freshly loaded scene. The half second
    /// lets it run before the car is looked up.
    /// </summary>
    public DrivingDebugToolsTests()
    {
        GameScenes.Register();
        SceneManager.LoadScene(Quillmar.Scenes.FirstScene.Name);
        _world.Run(0.5f);
        _car = Object.FindFirstObjectByType<PlayerOutputs>()!.GameObject;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The key is down for one step and up for the next, so a second call counts as a new press.
    /// </summary>
    private void PressF3()
    {
        _world.Keyboard.SetKey(Key.F3, true);
        _world.Step();
        _world.Keyboard.SetKey(Key.F3, false);
        _world.Step();
    }

    private Vector3 ProbeCentre => _car.Transform.Find(VehicleDebugTools.ProbeName)!.Position;

    /// <summary>
    /// Lines carry no name, so the ray is recognised by starting within 1 cm of the probe and being
    /// 10 m long. The cast to a nullable makes FirstOrDefault return null when nothing matches,
    /// instead of an all-zero line.
    /// </summary>
    private DebugLine? ProbeRay() => DebugDraw.Lines
        .Where(l => Vector3.Distance(l.From, ProbeCentre) < 0.01f && MathF.Abs(Vector3.Distance(l.From, l.To) - 10f) < 0.01f)
        .Select(l => (DebugLine?)l).FirstOrDefault();

    [Fact]
    public void F3ShowsTheCarsOutlinesProbeAndGraphWhileDrivingAndHidesThemAgain()
    {
        Assert.Empty(DebugDraw.Lines);
        PressF3();
        _world.Gamepad.SetRightTrigger(1f);
        _world.Run(3f);

        // The body's box (4.5 m long, 2 m wide) outlined in red around the car.
        var bounds = _car.GetComponent<BoxCollider>()!.Bounds;
        var red = DebugDraw.Lines.Where(l => l.Color == Red).ToList();
        // A box has 12 edges. The clear probe ray is red as well, so the count is a lower bound.
        Assert.True(red.Count >= 12, $"{red.Count} red lines");
        // One corner is enough to tie the outline to the body's box. Either end of a line may be
        // that corner.
        Assert.Contains(red, l => Vector3.Distance(l.From, bounds.min) < 0.01f || Vector3.Distance(l.To, bounds.min) < 0.01f);

        // The probe looks 10 m ahead along the car's heading; the road ahead is clear.
        var ray = ProbeRay();
        Assert.NotNull(ray);
        Assert.Equal(Red, ray!.Value.Color);
        // A dot product above 0.999 keeps the ray within about 2.6 degrees of the car's heading.
        Assert.True(Vector3.Dot(Vector3.Normalize(ray.Value.To - ray.Value.From), _car.Transform.Forward) > 0.999f);

        // The graph: both series with their legends, and line segments once samples came in.
        var legends = DebugDraw.Labels.Select(l => l.Text).ToList();
        // The legends are sorted first, so the order in which they are drawn doesn't matter.
        Assert.Equal(new[] { VehicleDebugTools.SpeedLabel, VehicleDebugTools.RpmLabel }, legends.Order());
        Assert.Contains(DebugDraw.Quads, q => q.Color == VehicleDebugTools.SpeedColor);
        Assert.True(DebugDraw.Quads.Count(q => q.Color == VehicleDebugTools.RpmColor) > 10);

        PressF3();
        Assert.Empty(DebugDraw.Lines);
        Assert.Empty(DebugDraw.Quads);
        Assert.Empty(DebugDraw.Labels);
    }

    [Fact]
    public void TheProbeTurnsGreenWithSomethingAheadOfTheNose()
    {
        PressF3();
        var wall = new GameObject("Wall ahead");
        // The centre is 8 m ahead, inside the probe's 10 m reach, and raised 1 m so that the 2 m
        // high wall isn't half sunk below the car's origin.
        wall.Transform.Position = _car.Transform.Position + _car.Transform.Forward * 8f + new Vector3(0f, 1f, 0f);
        wall.Transform.LocalScale = new Vector3(4f, 2f, 0.5f);
        wall.AddComponent<BoxCollider>();
        // Gives the physics and the probe a few steps to notice the new collider before the hit is
        // read.
        _world.Run(0.1f);

        Assert.True(_car.GetComponentInChildren<BoxCastTest>()!.Hit);
        Assert.Equal(Green, ProbeRay()!.Value.Color);
    }
}
