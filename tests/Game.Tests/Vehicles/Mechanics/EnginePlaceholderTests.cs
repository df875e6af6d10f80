/*
 * Tests a slot that places a copy of a template engine beneath itself and connects it to the drive
 * chain. One test sets the slot's fields before waking and checks that neighbouring units find the
 * placed engine; the other changes the Engine property at run time and counts what remains.
 */
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Mechanics;

public sealed class EnginePlaceholderTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds a named template whose engine is only a pattern; the name later tells which template
    /// a placed copy came from.
    /// </summary>
    private static Prefab EngineTemplate(string name, float maxTorqueKgfm) =>
        new(name, go => Parts.AddEngine(go, Parts.Specs(maxTorqueKgfm: maxTorqueKgfm))._name = name);

    [Fact]
    public void APlacedEngineFeedsTheChainAndIsFoundByTheUnitsThatWakeAfterIt()
    {
        var template = EngineTemplate("Stock", 40f);
        var (placeholder, clutch, ecu) = _world.Build(() =>
        {
            var car = new GameObject("Car");
            var unit = DrivetrainRig.Child(car, "Powertrain", Vector3.Zero);
            var ecu = unit.AddComponent<ECU>();
            var slot = DrivetrainRig.Child(unit, "EngineSlot", new Vector3(0f, 0.4f, 1f));
            var placeholder = slot.AddComponent<EnginePlaceholder>();
            // Created after the slot, so the engine is already placed when the clutch looks for
            // one.
            var clutch = DrivetrainRig.Child(unit, "Clutch", Vector3.Zero).AddComponent<Clutch>();
            placeholder._engine = template.Template.GetComponent<Engine>();
            placeholder._output = clutch;
            return (placeholder, clutch, ecu);
        });

        var placed = placeholder.GetComponentInChildren<Engine>()!;
        // The slot must hold its own copy, never the template, or cars would share one engine.
        Assert.NotSame(template.Template.GetComponent<Engine>(), placed);
        Assert.Same(clutch, placed.Output);
        Assert.Same(placed, clutch._engine);
        Assert.Same(placed, ecu.Engine);
        // Its parents sit at the origin, so the slot's local offset is also the world position the
        // engine must take.
        Assert.Equal(new Vector3(0f, 0.4f, 1f), placed.Transform.Position);
    }

    [Fact]
    public void ReplacingTheEngineLeavesExactlyOne()
    {
        var stock = EngineTemplate("Stock", 40f);
        var stage = EngineTemplate("Stage", 50f);
        var placeholder = _world.Build(() => new GameObject("Slot").AddComponent<EnginePlaceholder>());

        placeholder.Engine = stock.Template.GetComponent<Engine>();
        placeholder.Engine = stage.Template.GetComponent<Engine>();
        // Both assignments happen without a step between them. The count is taken only after one,
        // so that removal of the first engine can finish.
        _world.Step();

        var engines = placeholder.GetComponentsInChildren<Engine>();
        Assert.Single(engines);
        Assert.Equal("Stage", engines[0].Name);

        // Assigning null empties the slot instead of keeping the last engine.
        placeholder.Engine = null;
        _world.Step();
        Assert.Empty(placeholder.GetComponentsInChildren<Engine>());
    }
}
