/*
 * Checks that engine stages and saved mods reach the car that races on the dragway. QuarterMile
 * runs one complete race in a world of its own and returns the left car's time with the reaction
 * taken out, so two calls with the same seed can be compared. The other test writes an owned car
 * and its mods into the preferences before the scene is built, then reads the values back from the
 * car in the left lane.
 */
using Platform.Testing;
using Quillmar.Pellux.Dragway;
using Quillmar.Scenes;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Garage;
using Quillmar.Vehicles.Mods;
using Xunit.Abstractions;

namespace Game.Tests.Scenes.Dragway;

/// <summary>Mods change how the car drives: the same car, same seed, reaches 402 m sooner on its top engine stage.</summary>
public sealed class DragwayStageTests(ITestOutputHelper output)
{
    // Seconds from the launch box to the 402 m mark (the time since green less the reaction) with the left car at a stage.
    private static (float Run, float Reaction) QuarterMile(bool topStage)
    {
        // Disposed at the end of the call, so the stock and tuned runs don't share a world.
        using var world = new TestWorld();
        DragwayScene.Layout layout = null!;
        BuildSettings.Add(new SceneDefinition("Dragway, stage run", 90, _ => layout = DragwayScene.Build(playerDrives: false)));
        SceneManager.LoadScene("Dragway, stage run");
        // Seeded after the scene is loaded and before the first step, at the same point in both
        // runs, so the stage is the intended difference between them.
        Random.InitState(1234);
        world.Step();
        var stage = layout.LeftCar.GetComponentInChildren<StageMod>()!;
        if (topStage) stage.Value = stage.Max;
        // NaN marks the quarter as not reached, which is what the wait below tests.
        float reaction = float.NaN, quarter = float.NaN;
        layout.LeftLane.OnLaunched.AddListener(r => reaction = r);
        layout.LeftLane.OnCheckpoint.AddListener(r =>
        {
            if (r.length == DragRaceLine.RaceLength._402m) quarter = r.time;
        });
        Assert.True(world.RunUntil(() => !float.IsNaN(quarter), 90f), "the left car never reached 402 m");
        Assert.Empty(world.Errors);
        // The checkpoint time counts from green, so a quick or slow start would blur the
        // comparison. A time of 11.2 s with a reaction of 0.6 s gives a run of 10.6 s.
        return (quarter - reaction, reaction);
    }

    [Fact]
    public void ThePlayerRacesTheSelectedOwnedCarWithItsSavedMods()
    {
        using var world = new TestWorld();
        var garage = GarageData.Ensure();
        world.Step();
        const string id = "5a1c7e2b-9d3f-4b6a-8e0c-1f2a3b4c5d6e";
        // The saved entries have to exist before the scene is built, because the build with
        // playerDrives set is what puts the owned car in the left lane.
        IPreferenceManager.Instance!.Set(id + OwnedCars.IdSuffix, "6A1F03C2");
        IPreferenceManager.Instance.Set(id + OwnedCars.ModsSuffix, "{\"engine/stage\":2}");
        garage.Owned.Add(id);
        DragwayScene.Layout layout = null!;
        BuildSettings.Add(new SceneDefinition("Dragway, player", 91, _ => layout = DragwayScene.Build(playerDrives: true)));
        SceneManager.LoadScene("Dragway, player");
        world.Steps(2);
        Assert.Equal(id, layout.LeftCar.GetComponent<InstanceId>()!.id);
        Assert.Equal(2, layout.LeftCar.GetComponentInChildren<StageMod>()!.Value);
        // Precision 0 rounds both sides to whole numbers: 132 × 1.15 is 151.8, compared as 152.
        Assert.Equal(132f * 1.15f, layout.LeftCar.GetComponentInChildren<Engine>()!.MaxTorque, 0);
    }

    [Fact]
    public void TheTopEngineStageReaches402MetresSoonerFromTheLaunchBox()
    {
        var stock = QuarterMile(topStage: false);
        var tuned = QuarterMile(topStage: true);
        output.WriteLine($"stock {stock.Run:0.000} s (reaction {stock.Reaction:0.000}), top stage {tuned.Run:0.000} s (reaction {tuned.Reaction:0.000})");
        // The margin asks for a real gain: against a stock run of 10.60 s the tuned car must take
        // less than 10.50 s.
        Assert.True(tuned.Run < stock.Run - 0.1f, $"top stage {tuned.Run:0.000} s against stock {stock.Run:0.000} s");
    }
}
