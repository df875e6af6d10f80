/*
 * Cars are built in a private TestWorld, either from the garage catalogue or from default
 * BugattiData, and checked for the mods they carry. Spawn instantiates a car and steps the world
 * twice before a test reads it, and the JSON test steps twice again after it changes mods or loads
 * JSON. That test passes settings from one car to a second through the ModGroup, then feeds a
 * third car values beyond its limits. Results are read both from the mods and from the parts they
 * drive, such as engine, gearbox and body materials.
 */
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Bugatti;
using Quillmar.Vehicles.Cars;
using Quillmar.Vehicles.Garage;
using Quillmar.Vehicles.Mods;
using Quillmar.Vehicles.Traffic;

namespace Game.Tests.Cars.Common;

/// <summary>Every shipped car carries the workshop's mods, and its mods JSON carries them to another copy of the car.</summary>
public sealed class CarModsTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    public static TheoryData<string> Cars => new() { "6A1F03C2", "B7E2419D", "3C90D5E8", "F04B7A16" };

    /// <summary>
    /// Cars in one test share a world, so callers pass positions 10 m apart to keep them from
    /// overlapping.
    /// </summary>
    private GameObject Spawn(BugattiData data, Vector3 at)
    {
        var car = _world.Build(() => BugattiTemplate.Create(data).Instantiate(at, Quaternion.Identity));
        _world.Steps(2);
        return car;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void EveryShippedCarOffersTheWorkshopsMods(string id)
    {
        var data = GarageCatalogue.DataOf(id)!;
        var car = Spawn(data, Vector3.Zero);
        // Several wheels carry a mod under the same key, so duplicates are dropped first. Ordinal
        // sorting makes the result independent of culture, and the expected list must follow it:
        // "wheels/rim" sorts before "wheels/rim_size".
        var keys = car.GetComponent<ModGroup>()!.Mods.Select(m => m.Key).Distinct().OrderBy(k => k, StringComparer.Ordinal);
        Assert.Equal([CarMods.ColorKey, CarMods.WindowsKey, CarMods.StageKey, CarMods.RatiosKey, CarMods.CamberKey, CarMods.OffsetKey, CarMods.RimKey, CarMods.RimSizeKey], keys);
        // Each wheel shows a fitted tyre and one rim copy; the stock rim size sits within the wheel's limits.
        foreach (var config in car.GetComponentsInChildren<WheelConfig>())
        {
            Assert.InRange(config.RimSize, config.MinRimSize, config.MaxRimSize);
            var tyre = config.Transform.Find("Wheel/Hub/Spin/Tyre")!.GetComponent<MeshFilter>()!.Mesh!;
            // A wheel still showing the shared WheelModels.Tyre mesh would mean that no tyre had
            // been fitted to its own size.
            Assert.NotSame(WheelModels.Tyre, tyre);
            Assert.Equal(config.Radius, tyre.Bounds.max.Y, 2);
            Assert.NotNull(config.Transform.Find("Wheel/Hub/Spin/Rim")!.GetComponent<RimTemplateMod>()!.Instance);
        }
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void TheModsJsonCarriesEveryKindToAnotherCarClampedToWhatThatCarAllows()
    {
        var data = new BugattiData();
        var first = Spawn(data, Vector3.Zero);
        var group = first.GetComponent<ModGroup>()!;
        ((IColorMod)first.GetComponentInChildren<MatColorMod>()!).Value = new Color(0.8f, 0.1f, 0.1f, 1f);
        first.GetComponentInChildren<MaterialMod>()!.Value = 2;
        first.GetComponentInChildren<StageMod>()!.Value = 3;
        var ratios = first.GetComponentInChildren<GearboxMod>()!;
        // Scaling keeps the number of ratios unchanged, which matters because a set of another
        // length is ignored on load.
        ratios.Value = ratios.Value.Select(r => r * 0.9f).ToArray();
        // From here the setters touch the mod of a single wheel, yet the assertions below expect
        // the value on every wheel of the second car.
        first.GetComponentInChildren<RimSizeMod>()!.Value = 21;
        first.GetComponentInChildren<RimTemplateMod>()!.Value = 1;
        first.GetComponentInChildren<WheelCamberMod>()!.Value = -2.5f;
        first.GetComponentInChildren<WheelOffsetMod>()!.Value = 0.04f;
        _world.Steps(2);
        string json = group.ToJson();

        var second = Spawn(data, new Vector3(10f, 0f, 0f));
        second.GetComponent<ModGroup>()!.FromJson(json);
        _world.Steps(2);
        // Equal text after a full round trip shows that no value was lost, clamped or rounded for
        // a car with the same limits.
        Assert.Equal(json, second.GetComponent<ModGroup>()!.ToJson());
        Assert.All(second.GetComponentsInChildren<RimSizeMod>(), m => Assert.Equal(21, m.Value));
        Assert.All(second.GetComponentsInChildren<WheelCamberMod>(), m => Assert.Equal(-2.5f, m.Value));
        Assert.All(second.GetComponentsInChildren<RimTemplateMod>(), m => Assert.StartsWith("Ten spoke", m.Instance!.Name));
        Assert.Equal(3, second.GetComponentInChildren<StageMod>()!.Value);
        // Torque is compared as well as the stage number, so the stage must have been applied to
        // the engine and not merely stored.
        Assert.Equal(first.GetComponentInChildren<Engine>()!.MaxTorque, second.GetComponentInChildren<Engine>()!.MaxTorque, 2);
        Assert.Equal(ratios.Value, second.GetComponentInChildren<Gearbox>()!.Ratios);
        var paint = new MaterialPropertyBlock();
        second.Transform.Find("Body")!.GetComponent<MeshRenderer>()!.GetPropertyBlock(paint, CarMeshes.PaintSlot);
        // Colour channels round to the nearest byte: 0.8 × 255 = 204, and 0.1 × 255 = 25.5 becomes
        // 26.
        Assert.Equal(new Color32(204, 26, 26, 255), ModColor.ToBytes(paint.GetColor(MatColorMod.ColorProperty)));
        Assert.Equal("Glass (Blue)", second.Transform.Find("Body")!.GetComponent<MeshRenderer>()!.SharedMaterials[CarMeshes.GlassSlot]!.Name);

        // Out-of-range values in a saved file land on the nearest value each mod allows; a ratio set of another length is ignored.
        var third = Spawn(data, new Vector3(20f, 0f, 0f));
        // Expected results: stage 9 becomes 4, rim 7 becomes 2, camber 25 becomes 10, offset -1
        // becomes -0.1 and windows -3 becomes 0. The colour key is left out, so a partial set must
        // load too.
        third.GetComponent<ModGroup>()!.FromJson("{\"engine/stage\":9,\"wheels/rim_size\":40,\"wheels/rim\":7,\"wheels/camber\":25.0,\"wheels/offset\":-1.0,\"body/windows\":-3,\"gearbox/ratios\":[1.0,2.0]}");
        _world.Steps(2);
        Assert.Equal(4, third.GetComponentInChildren<StageMod>()!.Value);
        // The limit is read from each mod, because the largest rim depends on the wheel it sits
        // on.
        Assert.All(third.GetComponentsInChildren<RimSizeMod>(), m => Assert.Equal(m.Max, m.Value));
        Assert.Equal(2, third.GetComponentInChildren<RimTemplateMod>()!.Value);
        Assert.Equal(10f, third.GetComponentInChildren<WheelCamberMod>()!.Value);
        Assert.Equal(-0.1f, third.GetComponentInChildren<WheelOffsetMod>()!.Value);
        Assert.Equal(0, third.GetComponentInChildren<MaterialMod>()!.Value);
        Assert.Equal(data.Ratios, third.GetComponentInChildren<Gearbox>()!.Ratios);
    }
}
