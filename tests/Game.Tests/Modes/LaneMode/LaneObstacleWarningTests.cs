using Platform.SharedValues;
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Modes.LaneMode;

/// <summary>The warning for the nearest obstacle ahead in the player's band, across the loop's wrap too.</summary>
public sealed class LaneObstacleWarningTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0f, 30f, 0f, 0.7f)]       // 30 m ahead in the band
    [InlineData(0f, 30f, 2.5f, 0f)]       // 1 m outside the band
    [InlineData(0f, -5f, 0f, 0f)]         // behind
    [InlineData(990f, 20f, 0f, 0.7f)]     // just past the loop's start: 30 m ahead
    [InlineData(0f, 0f, 0f, 1f)]          // level with the car
    public void TheWarningGrowsAsTheObstacleAheadComesClose(float carX, float obstacleX, float obstacleZ, float expected)
    {
        float last = -1f;
        _world.Build(() =>
        {
            var car = new GameObject("Player");
            car.Transform.Position = new Vector3(carX, 0f, 0f);
            var obstacle = new GameObject("Obstacle");
            obstacle.Transform.Position = new Vector3(obstacleX, 0f, obstacleZ);
            var warning = car.AddComponent<LaneObstacleWarning>();
            warning._player = new Reference<GameObject?>(car);
            warning._borders = new Vector2(-1.5f, 1.5f);
            warning._maxDistance = 100f;
            warning._trackLength = new Reference<float>(1000f);
            warning._obstacles = new ValueList<GameObject> { car, obstacle };
            warning._onWarning.AddListener(w => last = w);
            return warning;
        });
        _world.Step();
        Assert.Equal(expected, last, 4);
    }
}
