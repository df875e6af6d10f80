/*
 * Covers two separate components: the saver, which writes a car's ModGroup values to preferences
 * as JSON, and the ModsPrecification table, which prices a key and value pair by two patterns.
 */
using Platform.Testing;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Garage;

namespace Game.Tests.Workshop;

/// <summary>The scene-bound saver and the older price table.</summary>
public sealed class ModsSaverTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheSceneSaverStoresTheCarsGroupUnderItsPurchaseIdAndNothingWithoutOne()
    {
        var (saver, car) = _world.Build(() =>
        {
            GarageData.Ensure();
            var c = new GameObject("Car");
            c.AddComponent<ModGroup>().Value = new Dictionary<string, object?> { ["engine/stage"] = 2 };
            var s = new GameObject("Saver").AddComponent<Quillmar.Vehicles.Workshop.ModsSaver>();
            return (s, c);
        });
        // Saving without a target, and then with a target that has no InstanceId, must neither
        // throw nor write under the bare "_mods" suffix.
        saver.Save();
        saver.Target = car;
        saver.Save();
        Assert.Null(IPreferenceManager.Instance!.Get<string?>("_mods", null));
        car.AddComponent<InstanceId>().id = "car-9";
        saver.Save();
        Assert.Equal("{\"engine/stage\":2}", IPreferenceManager.Instance.Get<string?>("car-9_mods", null));
    }

    [Fact]
    public void TheOlderTableAsksBothPatternsToMatch()
    {
        var table = _world.Build(() => new GameObject("Table").AddComponent<ModsPrecification>());
        // The value arrives as text and is matched by pattern, so stage "1" fails ^[34]$ and costs
        // 0; there is no default price here. The total is 500 + 50 = 550.
        table._prices = [new() { key = "stage", value = "^[34]$", price = 500 }, new() { key = "color", value = ".*", price = 50 }];
        Assert.Equal(500, table.GetPrice("engine/stage", "3"));
        Assert.Equal(0, table.GetPrice("engine/stage", "1"));
        Assert.Equal(550, table.GetTotalPrice([("engine/stage", "4"), ("body/color", "red")]));
    }
}
