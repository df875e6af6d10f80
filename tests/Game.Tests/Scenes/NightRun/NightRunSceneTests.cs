using Platform.Input;
using Platform.Navigation;
using Platform.Physics;
using Platform.Testing;
using Platform.Traffic;
using Quillmar.Scenes;
using Quillmar.Vehicles;

namespace Game.Tests.Scenes.NightRun;

/// <summary>The Night Run headless: package traffic round the player, a duel started with the horn, chasers released far away.</summary>
public sealed class NightRunSceneTests : IDisposable
{
    private readonly TestWorld _world = new();

    public NightRunSceneTests()
    {
        GameScenes.Register();
        SceneManager.LoadScene(NightRunScene.Name);
    }

    public void Dispose() => _world.Dispose();

    private GameObject Player => Object.FindFirstObjectByType<PlayerOutputs>()!.GameObject;

    [Fact]
    public void PackageTrafficDrivesBothWaysRoundThePlayerOnTheLoop()
    {
        _world.Run(8f);
        Assert.True(NightRunRoad.CentreLine().GetLength() > 3000f);
        var cars = RoadTraffic.Cars;
        Assert.True(cars.Count >= 12, $"{cars.Count} package cars");
        Assert.All(cars, c => Assert.InRange(c.Transform.Position.Y, 0.3f, 1.4f));
        var speeds = cars.Select(c => c.ForwardSpeed).ToList();
        Assert.True(speeds.Count(v => v > 8f) >= cars.Count / 2, string.Join(", ", speeds.Select(v => v.ToString("0"))));
        // Two meshes: the chasers' always there, the duel's only during a duel.
        Assert.Single(NavMesh.Meshes);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void ThreeHornPressesBehindARacerStartADuelWithBothStaminaBarsOnTheHud()
    {
        _world.Run(1f);
        var racer = Object.FindFirstObjectByType<TrafficRacerController>()!;
        var body = Player.GetComponent<Rigidbody>()!;
        // Right behind the racer, at its speed.
        var behind = racer.Transform.Position - racer.Transform.Forward * 7f;
        body.Position = behind;
        body.Rotation = racer.Transform.Rotation;
        body.Velocity = racer.GetComponent<Rigidbody>()!.Velocity;
        for (int i = 0; i < 3; i++)
        {
            _world.Keyboard.SetKey(Key.H, true);
            _world.Steps(5);
            _world.Keyboard.SetKey(Key.H, false);
            _world.Steps(5);
        }
        var manager = TrafficRaceManager.Singleton!;
        Assert.True(manager.IsRaceActive);
        Assert.True(racer.IsRacing);
        var hud = Object.FindFirstObjectByType<NightRunHud>()!;
        Assert.True(hud.DuelShown);
        Assert.Equal(NightRunHud.DuelText, hud.Banner);
        Assert.Equal(2, NavMesh.Meshes.Count);
        var from = racer.Transform.Position;
        // The player pulls out into the next lane, out of the way of a rival that may back up first.
        body.Position = racer.Transform.Position - racer.Transform.Forward * 15f - racer.Transform.Right * 3.5f;
        _world.Run(14f);
        Assert.True(racer.Follower!.Path.CornerCount > 1);
        // The rival races off along the road, backing out of a sharp first turn if it must.
        float speed = racer.GetComponent<Rigidbody>()!.Velocity.Length() * 3.6f;
        Assert.True(Vector3.Distance(from, racer.Transform.Position) > 40f, $"{Vector3.Distance(from, racer.Transform.Position)} m");
        Assert.InRange(racer.Transform.Position.Y, 0.3f, 1.4f);
        Assert.True(speed > 40f, $"{speed} km/h");
        Assert.Empty(_world.Errors);
    }
}
