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
    public void AWonDuelIsWorthTheWinnerSkillOnTheChain()
    {
        _world.Run(0.5f);
        var chain = Object.FindFirstObjectByType<Quillmar.SkillPoints.SkillPointsManager>()!;
        int before = chain.Points;
        Object.FindFirstObjectByType<TrafficRaceManager>()!.OnPlayerWin.Invoke();
        Assert.Equal(before + 1000, chain.Points);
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
        _world.Run(9f);
        Assert.True(racer.Follower!.Path.CornerCount > 1);
        // The rival races off along the road, backing out of a sharp first turn if it must.
        float speed = racer.GetComponent<Rigidbody>()!.Velocity.Length() * 3.6f;
        Assert.True(Vector3.Distance(from, racer.Transform.Position) > 30f, $"{Vector3.Distance(from, racer.Transform.Position)} m");
        Assert.InRange(racer.Transform.Position.Y, 0.3f, 1.4f);
        Assert.True(speed > 30f, $"{speed} km/h");
        Assert.True(hud.EnemyStamina > hud.PlayerStamina);
        // The player sits still, lags ever further and loses; the rival goes back to the traffic.
        Assert.True(_world.RunUntil(() => !manager.IsRaceActive, 20f));
        Assert.Equal(NightRunHud.LoseText, hud.Banner);
        Assert.False(hud.DuelShown);
        Assert.False(racer.IsRacing);
        Assert.IsType<FollowRoute>(racer.VehicleComponent!.ActiveBehaviour);
        _world.Step();
        Assert.Single(NavMesh.Meshes);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void ACarRacedPastGivesChaseUntilThePlayerHasBeenFarAwayForLongEnough()
    {
        _world.Run(4f);
        var body = Player.GetComponent<Rigidbody>()!;
        var chaser = RoadTraffic.Cars.Select(c => c.GameObject.GetComponent<TrafficChaserController>()).First(c => c is not null)!;
        var car = chaser.VehicleComponent!;
        // Racing past 10 m in front of it at 150 km/h.
        body.Position = car.FrontAxle + car.Transform.Forward * 10f + new Vector3(0f, 0.2f, 0f);
        body.Velocity = car.Transform.Right * (150f / 3.6f);
        _world.Step();
        Assert.True(chaser.IsChasing);
        var hud = Object.FindFirstObjectByType<NightRunHud>()!;
        Assert.Equal(1, hud.Chasers);
        _world.Run(1f);
        Assert.True(chaser.Agent!.IsOnNavMesh);
        // The player gets clean away: further than the release distance, for longer than the release time.
        body.Position = car.Transform.Position + Vector3.Normalize(new Vector3(1f, 0f, 1f)) * (ChaserRelease.DefaultDistance + 50f);
        body.Velocity = Vector3.Zero;
        _world.Run(ChaserRelease.DefaultTime - 0.5f);
        Assert.True(chaser.Enabled);
        _world.Run(1f);
        Assert.False(chaser.Enabled);
        Assert.Equal(0, hud.Chasers);
        Assert.IsType<FollowRoute>(car.ActiveBehaviour);
        Assert.Empty(_world.Errors);
    }
}
