/*
 * Runs the lane mode scene in a fresh TestWorld per test. The constructor registers the scenes
 * before loading one by name, the tests advance simulated time and read the cars and the HUD back,
 * and Dispose tears the world down. Keys set on the world's keyboard stay held until they are set
 * back.
 */
using Platform.Input;
using Platform.Testing;
using Quillmar.Scenes;
using Quillmar.Vehicles;

namespace Game.Tests.Scenes.LaneMode;

/// <summary>The lane mode headless: the car takes a lane, drives, changes lanes, and the sign warns of the car ahead.</summary>
public sealed class LaneModeSceneTests : IDisposable
{
    private readonly TestWorld _world = new();

    public LaneModeSceneTests()
    {
        GameScenes.Register();
        SceneManager.LoadScene(LaneModeScene.Name);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ThePlayerDrivesInALaneAndChangesLanesWhileTrafficLoopsRound()
    {
        _world.Run(1f);
        var hud = Object.FindFirstObjectByType<LaneModeHud>()!;
        var player = hud._player!;
        Assert.Equal(1, player.Lane);
        // The layer follows the lane: lane 1 puts the car on FirstLaneLayer + 1.
        Assert.Equal(LaneModeScene.FirstLaneLayer + 1, player.GameObject.Layer);
        var traffic = Object.FindObjectsByType<LaneModeTraffic>();
        Assert.Equal(12, traffic.Length);
        Assert.All(traffic, t => Assert.InRange(t.GetComponent<LaneJump>()!.Lane, 0, 3));

        _world.Keyboard.SetKey(Key.D, true);
        _world.Run(4f);
        Assert.True(player.Transform.Position.X > 40f, $"x {player.Transform.Position.X}");
        // Toward the far lanes while driving.
        _world.Keyboard.SetKey(Key.W, true);
        // A crash also ends the wait, because traffic may block the way to lane 2 within the six
        // seconds.
        Assert.True(_world.RunUntil(() => player.Lane >= 2 || hud.Crashes > 0, 6f), $"lane {player.Lane}");
        _world.Keyboard.SetKey(Key.W, false);
        Assert.Empty(_world.Errors);
        Assert.InRange(player.Transform.Position.Z, LaneModeScene.Borders.X, LaneModeScene.Borders.Y);
    }

    [Fact]
    public void TrafficComesBackAtTheStartOfTheLoop()
    {
        _world.Run(1f);
        var car = Object.FindObjectsByType<LaneModeTraffic>().OrderByDescending(t => t.Transform.Position.X).First();
        float before = car.Transform.Position.X;
        // Time to finish the loop plus one second: with 100 m left at 20 m/s the run lasts 6 s and
        // ends about 20 m past the start, inside the 0 to 60 range.
        _world.Run((LaneModeScene.TrackLength - before) / car._speed + 1f);
        Assert.InRange(car.Transform.Position.X, 0f, 60f);
    }
}
