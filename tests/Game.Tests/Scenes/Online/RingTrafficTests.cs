/*
 * Loads the online scene and follows the first traffic car found for 500 steps, adding up its path
 * and its worst distance from the ring's circle.
 */
using Platform.Testing;
using Quillmar.Scenes;

namespace Game.Tests.Scenes.Online;

public sealed class RingTrafficTests
{
    [Fact]
    public void TheRingsAiCarsDriveRoundTheRoad()
    {
        using var world = new TestWorld();
        BuildSettings.Add(OnlineScene.Name, GameScenes.OnlineIndex, OnlineScene.Build);
        SceneManager.LoadScene(OnlineScene.Name);
        world.Step();
        var car = Object.FindObjectsByType<RingTrafficDriver>().First().GameObject;
        var start = car.Transform.Position;
        var centre = new Vector3(0f, 0f, -OnlineScene.RingRadius);
        float travelled = 0f, worst = 0f;
        var last = start;
        for (int i = 0; i < 500; i++)
        {
            world.Step();
            var p = car.Transform.Position;
            travelled += Vector3.Distance(p, last);
            last = p;
            // Height is dropped, so a car 3 m inside the circle and one 3 m outside both count as
            // 3.
            float off = MathF.Abs(Vector3.Distance(new Vector3(p.X, 0f, p.Z), centre) - OnlineScene.RingRadius);
            // Steps 0 to 100 are left out of the worst value, though travelled includes them.
            if (i > 100) worst = MathF.Max(worst, off);
        }
        Assert.True(travelled > 60f, $"travelled {travelled} m");
        Assert.True(worst < 5f, $"left the ring by {worst} m");
    }
}
