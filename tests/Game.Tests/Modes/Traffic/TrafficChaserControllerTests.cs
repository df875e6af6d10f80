/*
 * Checks the chaser at two levels. The static rules for starting a chase and for limiting speed
 * and steering are tested with plain numbers; the rest runs in a FlowRig world, where Chaser
 * builds a car with the controller on it. There a chase is set off by placing the fast player just
 * ahead of the front axle and stepping the world, after which the car's active behaviour is the
 * nav mesh one. The spots in use are held in static state shared between chasers.
 */
using Platform.Navigation;
using Platform.Physics;
using Platform.Traffic;
using Chase = TrafficChaserController.NavMeshBehaviour;

namespace Game.Tests.Modes.Traffic;

/// <summary>The chaser: when it starts, what it aims at, how fast and sharp it may drive, and that it finds the player round a carved car.</summary>
public sealed class TrafficChaserControllerTests : IDisposable
{
    private readonly FlowRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The object is created inside a TemplateScope, and the chaser receives it through
    /// _agentTemplate as the pattern for its own agent.
    /// </summary>
    private static GameObject AgentTemplate()
    {
        using var scope = TemplateScope.Begin();
        var go = new GameObject("Agent");
        go.AddComponent<NavMeshAgent>()._speed = 10f;
        return go;
    }

    /// <summary>
    /// Leaving out the spots passes an empty array, so such a chaser has no place beside the player
    /// to claim.
    /// </summary>
    private TrafficChaserController Chaser(Vector3 at, params Vector2[] spots)
    {
        var template = AgentTemplate();
        var car = _rig.Car("Chaser", at, go =>
        {
            var chaser = go.AddComponent<TrafficChaserController>();
            chaser._player = new(_rig.PlayerValue);
            chaser._agentTemplate = template;
            chaser._spots = spots;
        });
        return car.GameObject.GetComponent<TrafficChaserController>()!;
    }

    /// <summary>
    /// The last two arguments are the range of 20 m and the least speed of 120 km/h. The final row
    /// is only 10 m ahead, but with 18 m sideways the straight distance is about 20.6 m, which is
    /// out of range.
    /// </summary>
    [Theory]
    // Player ahead of the front axle (m), sideways (m), speed (km/h).
    [InlineData(15f, 0f, 130f, true)]
    [InlineData(15f, 0f, 110f, false)]
    [InlineData(25f, 0f, 130f, false)]
    [InlineData(-5f, 0f, 130f, false)]
    [InlineData(10f, 18f, 130f, false)]
    public void APlayerRacingPastCloseInFrontStartsTheChase(float ahead, float side, float speed, bool starts)
        => Assert.Equal(starts, TrafficChaserController.PassesInFront(Vector3.UnitZ, Vector3.Zero, new Vector3(side, 0f, ahead), speed, 20f, 120f));

    /// <summary>
    /// The limit is the player's speed plus the distance plus 5, capped by the last argument: 100 +
    /// 50 + 5 = 155, while 100 + 150 + 5 = 255 is cut to 200.
    /// </summary>
    [Theory]
    [InlineData(100f, 50f, 155f)]
    [InlineData(100f, 150f, 200f)]
    [InlineData(0f, 0f, 5f)]
    public void TheChaseSpeedLimitGrowsWithThePlayersSpeedAndDistance(float playerSpeed, float distance, float limit)
        => Assert.Equal(limit, Chase.SpeedLimit(playerSpeed, distance, 200f), 3);

    /// <summary>
    /// Falls in a straight line from the full 30 at standstill to half of it at 200 and then stays
    /// there: at 100 a quarter is gone, leaving 22.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(100f, 22.5f)]
    [InlineData(200f, 15f)]
    [InlineData(260f, 15f)]
    public void TheChaseSteeringLimitHalvesAtTwoHundred(float speed, float limit)
        => Assert.Equal(limit, Chase.SteeringLimit(speed, 30f), 3);

    [Fact]
    public void ChasersShareTheSpotsRoundThePlayerAndALateOneAimsAtThePlayer()
    {
        Vector2[] spots = [new(-3f, -5f), new(3f, -5f)];
        // The chasers stand 100 m apart, well beyond the 20 m start range, so a pass in front of
        // one does not start the others.
        var a = Chaser(new Vector3(0f, 0f, 300f), spots);
        var b = Chaser(new Vector3(0f, 0f, 400f), spots);
        var c = Chaser(new Vector3(0f, 0f, 500f), spots);
        _rig.World.Step();
        foreach (var chaser in new[] { a, b, c })
        {
            // A fast pass right in front of each.
            _rig.Player.Position = chaser.VehicleComponent!.FrontAxle + new Vector3(0f, 0f, 10f);
            // 140 km/h in metres per second, above the 120 km/h a chase needs.
            _rig.Player.Velocity = new Vector3(0f, 0f, 140f / 3.6f);
            _rig.World.Step();
            Assert.True(chaser.IsChasing);
        }
        // Spots are given out in list order to whoever starts first.
        Assert.Equal(new Vector2(-3f, -5f), a.Spot);
        Assert.Equal(new Vector2(3f, -5f), b.Spot);
        // With both spots taken the third gets a zero offset, which is the player's own position.
        Assert.Equal(Vector2.Zero, c.Spot);
        Assert.IsType<Chase>(a.VehicleComponent!.ActiveBehaviour);

        // Disabled, a chaser hands its spot back and drives with the package again.
        a.Enabled = false;
        // The set is static, so a spot that was not handed back would stay taken for other
        // chasers.
        Assert.DoesNotContain(new Vector2(-3f, -5f), TrafficChaserController.UsedSpots);
        Assert.IsType<FollowRoute>(a.VehicleComponent!.ActiveBehaviour);
        // The agent object is kept but switched off.
        Assert.False(a.Agent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AChaserPushingThePlayerDoesNotBackUpWhileTheyTouch()
    {
        var chaser = Chaser(new Vector3(0f, 0f, 300f));
        // Both boxes are 4 m long, so centres 3.9 m apart overlap by 0.1 m and the physics reports
        // a contact.
        _rig.World.Build(() =>
        {
            _rig.Player.GameObject.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
            chaser.GameObject.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
            return chaser;
        });
        // The player stopped right in front: they touch, and the chase starts at any speed.
        _rig.Player.Position = new Vector3(0f, 0f, 303.9f);
        chaser.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 1f);
        _rig.World.RunUntil(() => chaser.IsChasing, 1f);
        Assert.True(chaser.IsChasing);
        var behaviour = (Chase)chaser.VehicleComponent!.ActiveBehaviour!;
        // Player and chaser are put back into contact before each step, with the chaser almost at
        // a standstill, so that a wish to reverse would have 100 steps to show itself.
        for (int i = 0; i < 100; i++)
        {
            _rig.Player.Velocity = Vector3.Zero;
            _rig.Player.Position = chaser.Transform.Position + new Vector3(0f, 0f, 3.9f);
            chaser.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 0.1f);
            _rig.World.Step();
        }
        // Confirms that the contact lasted; without it the next check could pass for some other
        // reason.
        Assert.True(chaser._touchingPlayer);
        Assert.False(behaviour.Reversing);
    }

    [Fact]
    public void AChaserReachesThePlayerOverAPathRoundACarvedCar()
    {
        _rig.Road();
        // A parked car across the lane between chaser and player, carving the mesh.
        var parked = _rig.World.Build(() =>
        {
            var go = new GameObject("Parked");
            go.Transform.Position = new Vector3(0f, 0f, 240f);
            var obstacle = go.AddComponent<NavMeshObstacle>();
            obstacle.Size = new Vector3(2f, 1.5f, 4.5f);
            // Lets the obstacle carve without first having to count as stationary.
            obstacle.CarveOnlyStationary = false;
            obstacle.Carving = true;
            return obstacle;
        });
        // Without carved polygons the straight path would stay open and a detour would prove
        // nothing.
        Assert.True(parked.CoveredPolygons > 0);
        var chaser = Chaser(new Vector3(0f, 0f, 200f), new Vector2(0f, -6f));
        _rig.Player.Position = new Vector3(0f, 0f, 290f);
        _rig.World.Step();
        // The player races past in front, then waits beyond the parked car.
        _rig.Player.Position = chaser.VehicleComponent!.FrontAxle + new Vector3(0f, 0f, 12f);
        _rig.Player.Velocity = new Vector3(0f, 0f, 130f / 3.6f);
        _rig.World.Step();
        // A single step with the fast pass is enough to start the chase; the player can then stop
        // far away without ending it.
        _rig.Player.Velocity = Vector3.Zero;
        _rig.Player.Position = new Vector3(0f, 0f, 290f);
        Assert.True(chaser.IsChasing);

        // Drive the chaser along the agent as the package asks: follow its steering at the allowed speed.
        var body = chaser.GetComponent<Rigidbody>()!;
        var agent = chaser.Agent!;
        bool swerved = false;
        // Stops within 8 m of the player, since the spot aimed at lies 6 m behind, or after 1500
        // steps if the chaser gets stuck.
        for (int i = 0; i < 1500 && Vector3.Distance(body.Position, _rig.Player.Position) > 8f; i++)
        {
            var result = chaser.VehicleComponent!.LastResult;
            var t = chaser.Transform;
            // Turns the current heading by the steering share of 30 degrees per second, doubled,
            // over 0.02 s: full steering gives 1.2 degrees a step.
            float yaw = MathF.Atan2(t.Forward.X, t.Forward.Z) + result.SteerPercent * 30f * MathF.PI / 180f * 0.02f * 2f;
            var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
            body.Rotation = Quaternions.LookRotation(forward, Vector3.UnitY);
            body.Velocity = forward * MathF.Min(result.MaxAllowedSpeed, 8f);
            _rig.World.Step();
            // The parked car reaches 1 m to either side, so being more than 1.5 m off the centre
            // line next to it means driving round it.
            if (MathF.Abs(body.Position.X) > 1.5f && MathF.Abs(body.Position.Z - 240f) < 3f) swerved = true;
            // Never through the parked car.
            Assert.False(MathF.Abs(body.Position.X) < 1f && MathF.Abs(body.Position.Z - 240f) < 2.2f, $"through the parked car at {body.Position}");
        }
        // The loop also ends when its steps run out, so arrival has to be checked separately.
        Assert.True(Vector3.Distance(body.Position, _rig.Player.Position) <= 8f, $"ended at {body.Position}");
        Assert.True(swerved, "the chaser never went round the parked car");
        Assert.True(agent.IsOnNavMesh);
    }
}
