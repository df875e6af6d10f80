using Platform.Testing;
using Quillmar.Pellux.Dragway;
using Quillmar.Scenes;
using Quillmar.Vehicles.Mods;
using Xunit.Abstractions;

namespace Game.Tests.Scenes.Dragway;

/// <summary>Mods change how the car drives: the same car, same seed, reaches 402 m sooner on its top engine stage.</summary>
public sealed class DragwayStageTests(ITestOutputHelper output)
{
    // Seconds from the launch box to the 402 m mark (the time since green less the reaction) with the left car at a stage.
    private static (float Run, float Reaction) QuarterMile(bool topStage)
    {
        using var world = new TestWorld();
        DragwayScene.Layout layout = null!;
        BuildSettings.Add(new SceneDefinition("Dragway, stage run", 90, _ => layout = DragwayScene.Build(playerDrives: false)));
        SceneManager.LoadScene("Dragway, stage run");
        Random.InitState(1234);
        world.Step();
        var stage = layout.LeftCar.GetComponentInChildren<StageMod>()!;
        if (topStage) stage.Value = stage.Max;
        float reaction = float.NaN, quarter = float.NaN;
        layout.LeftLane.OnLaunched.AddListener(r => reaction = r);
        layout.LeftLane.OnCheckpoint.AddListener(r =>
        {
            if (r.length == DragRaceLine.RaceLength._402m) quarter = r.time;
        });
        Assert.True(world.RunUntil(() => !float.IsNaN(quarter), 90f), "the left car never reached 402 m");
        Assert.Empty(world.Errors);
        return (quarter - reaction, reaction);
    }

    [Fact]
    public void TheTopEngineStageReaches402MetresSoonerFromTheLaunchBox()
    {
        var stock = QuarterMile(topStage: false);
        var tuned = QuarterMile(topStage: true);
        output.WriteLine($"stock {stock.Run:0.000} s (reaction {stock.Reaction:0.000}), top stage {tuned.Run:0.000} s (reaction {tuned.Reaction:0.000})");
        Assert.True(tuned.Run < stock.Run - 0.1f, $"top stage {tuned.Run:0.000} s against stock {stock.Run:0.000} s");
    }
}
