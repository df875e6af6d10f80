/*
 * Checks a duel from challenge to verdict: three quick horn presses behind a racer start it,
 * lagging and crashing drain stamina, and an empty stamina decides it. RacerAhead places a rival
 * relative to the player, counts the manager's events and steps once, after which the tests press
 * the horn through the FlowRig. The stamina components exist on both cars only while a duel runs,
 * so they can be read after the third press and are gone a step after the end.
 */
using Platform.Physics;

namespace Game.Tests.Modes.Traffic;

/// <summary>The duel: the horn challenge, the stamina it is decided by and the verdict events.</summary>
public sealed class TrafficRaceManagerTests : IDisposable
{
    private readonly FlowRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private int _starts, _ends, _playerWins, _enemyWins;

    /// <summary>
    /// Adds listeners to the rig's manager, so a second call in one test would count its events
    /// twice.
    /// </summary>
    private TrafficRacerController RacerAhead(float ahead = 8f, float side = 0f)
    {
        var racer = _rig.Racer(_rig.Player.Position + new Vector3(side, 0f, ahead));
        _rig.Manager.OnRaceStart.AddListener(() => _starts++);
        _rig.Manager.OnRaceEnd.AddListener(() => _ends++);
        _rig.Manager.OnPlayerWin.AddListener(() => _playerWins++);
        _rig.Manager.OnEnemyWin.AddListener(() => _enemyWins++);
        _rig.World.Step();
        return racer;
    }

    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(1.1f, false)]
    public void ThreeHornPressesWithinASecondOfEachOtherStartADuel(float apart, bool starts)
    {
        var racer = RacerAhead();
        // Holding for 0.1 s and then waiting for the rest makes the presses start exactly the
        // given time apart.
        for (int i = 0; i < 3; i++) _rig.Press(0.1f, apart - 0.1f);
        Assert.Equal(starts, _rig.Manager.IsRaceActive);
        Assert.Equal(starts, racer.IsRacing);
        Assert.Equal(starts ? 1 : 0, _starts);
    }

    [Fact]
    public void AHornHeldForThreeSecondsCountsOnce()
    {
        RacerAhead();
        _rig.Horn.Value = true;
        // Stops short of one second, while the press still counts towards a series.
        _rig.World.Run(0.9f);
        Assert.Equal(1, TrafficRaceManager.HornMultiPressDetector.PressCount);
        _rig.World.Run(2.1f);
        _rig.Horn.Value = false;
        _rig.World.Step();
        // Had the long hold been counted as repeated presses, these two would complete the three
        // that start a duel.
        _rig.Press();
        _rig.Press();
        Assert.False(_rig.Manager.IsRaceActive);
    }

    [Fact]
    public void APlayerBesideTheRacerIsNotChallengingIt()
    {
        RacerAhead(ahead: 0f, side: 2.5f);
        for (int i = 0; i < 3; i++) _rig.Press();
        Assert.False(_rig.Manager.IsRaceActive);
    }

    /// <summary>
    /// The last two arguments are the limits for distance and speed difference. The limits are
    /// exclusive: 1.5 m sideways, 10 m away or 20 m/s apart each fail on their own. The player must
    /// also have a negative z, so being level with the racer or ahead of it fails however close it
    /// is.
    /// </summary>
    [Theory]
    // Player in the racer's frame (x sideways, z along), distance, speed difference m/s.
    [InlineData(1.4f, -9f, 9f, 19f, true)]
    [InlineData(1.5f, -9f, 9f, 19f, false)]
    [InlineData(0f, -10f, 10f, 0f, false)]
    [InlineData(0f, -9f, 9f, 20f, false)]
    [InlineData(0f, 0f, 1.5f, 0f, false)]
    [InlineData(0f, 5f, 5f, 0f, false)]
    public void TheChallengeRuleWantsThePlayerRightBehindCloseAndAtASimilarSpeed(float x, float z, float distance, float delta, bool qualifies)
        => Assert.Equal(qualifies, TrafficRaceManager.Qualifies(new Vector3(x, 0f, z), distance, delta, 10f, 20f));

    [Fact]
    public void OfTwoRacersAheadTheNearerIsChallenged()
    {
        // Both racers are within 10 m and near the player's line, so both qualify. The farther is
        // created first, so the order of creation cannot pass for the choice by distance.
        var far = _rig.Racer(_rig.Player.Position + new Vector3(0f, 0f, 9f));
        var near = _rig.Racer(_rig.Player.Position + new Vector3(0.5f, 0f, 6f));
        _rig.World.Step();
        Assert.Same(near.GetComponent<Rigidbody>(), _rig.Manager.Challenged(_rig.Player));
        for (int i = 0; i < 3; i++) _rig.Press();
        Assert.True(near.IsRacing);
        Assert.False(far.IsRacing);
    }

    [Fact]
    public void LaggingMoreThanTwentyMetresDrainsStaminaAndTheFirstToRunOutLoses()
    {
        var racer = RacerAhead();
        var racerBody = racer.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 3; i++) _rig.Press();
        Assert.True(_rig.Manager.IsRaceActive);
        // Hold the racer still in the package (no drive) and put it 25 m ahead of the player.
        var car = racer.VehicleComponent!;
        Platform.Traffic.RoadTraffic.StopDriving(car);
        // 15 m behind costs nothing (progress only grows, so the shorter lag comes first).
        racerBody.Position = _rig.Player.Position + new Vector3(0f, 0f, 15f);
        // The lag stays under the 20 m limit, so two seconds must leave the stamina full.
        _rig.World.Run(2f);
        Assert.Equal(1f, _rig.Manager.PlayerStamina!.Stamina, 3);

        racerBody.Position = _rig.Player.Position + new Vector3(0f, 0f, 25f);
        // Gives the new gap a moment to register before the starting value is read, so that only
        // steady draining is measured.
        _rig.World.Run(0.2f);
        float before = _rig.Manager.PlayerStamina!.Stamina;
        _rig.World.Run(5f);
        // Five seconds at this lag cost 0.5, which is 0.1 a second, while the car in front loses
        // nothing.
        Assert.Equal(before - 0.5f, _rig.Manager.PlayerStamina!.Stamina, 2);
        Assert.Equal(1f, _rig.Manager.EnemyStamina!.Stamina, 3);

        // Run out: the rival wins, then the duel ends; the staminas and the tag go with it.
        _rig.Manager.PlayerStamina!.Stamina = 0f;
        _rig.World.Step();
        Assert.Equal((1, 0, 1), (_enemyWins, _playerWins, _ends));
        Assert.False(_rig.Manager.IsRaceActive);
        // The duel is already over, but the components are checked as gone only after a further
        // step.
        _rig.World.Step();
        Assert.Null(racer.GetComponent<RacerStamina>());
        Assert.Null(racer.GetComponent<RacerTag>());
        Assert.Null(_rig.Player.GetComponent<RacerStamina>());
    }

    [Fact]
    public void BothStaminasEmptyInTheSameStepGoToTheRival()
    {
        RacerAhead();
        for (int i = 0; i < 3; i++) _rig.Press();
        float shownPlayer = -1f, shownEnemy = -1f;
        _rig.Manager.OnPlayerStamina.AddListener(s => shownPlayer = s);
        _rig.Manager.OnEnemyStamina.AddListener(s => shownEnemy = s);
        _rig.Manager.PlayerStamina!.Stamina = 0.25f;
        _rig.World.Step();
        // The events carry the plain stamina value, so it is compared without tolerance.
        Assert.Equal(0.25f, shownPlayer);
        Assert.Equal(1f, shownEnemy);
        _rig.Manager.PlayerStamina!.Stamina = 0f;
        _rig.Manager.EnemyStamina!.Stamina = 0f;
        _rig.World.Step();
        // With both at zero only the rival's win is raised; the player's win is not sent as well.
        Assert.Equal((1, 0), (_enemyWins, _playerWins));
    }

    [Fact]
    public void StaminaIsInitialisedAgainstAnotherStaminaOnly()
    {
        var stamina = _rig.World.Build(() => new GameObject("A").AddComponent<RacerStamina>());
        var waypoint = _rig.Traffic.GetWaypoint(0);
        var error = Assert.Throws<ArgumentException>(() => stamina.Initialize(waypoint, stamina));
        Assert.Equal("enemyStamina", error.ParamName);
        // ArgumentException appends the parameter name to its message, so only the beginning is
        // compared.
        Assert.StartsWith("Enemy stamina cannot be null or the same as this instance.", error.Message);
        // Assert.Throws wants the exact type, so an ArgumentNullException would fail here even
        // though it derives from ArgumentException.
        Assert.Throws<ArgumentException>(() => stamina.Initialize(waypoint, null!));
    }

    [Fact]
    public void TheCheckpointWalkFollowsTheFirstListedBranchAndAStartWithNothingAheadSetsNone()
    {
        // A fork at the origin: the first branch runs along +x, the second along +z; a dead end at (0, 0, -50).
        using var rig = new FlowRig(graph =>
        {
            int fork = graph.Add(Vector3.Zero);
            int x1 = graph.Add(new Vector3(6f, 0f, 0f));
            int x2 = graph.Add(new Vector3(12f, 0f, 0f));
            int z1 = graph.Add(new Vector3(0f, 0f, 6f));
            int z2 = graph.Add(new Vector3(0f, 0f, 12f));
            // The order of the calls matters: the fork is connected to x1 before z1, which makes
            // the +x branch the first listed.
            graph.Connect(fork, x1); graph.Connect(x1, x2); graph.Connect(fork, z1); graph.Connect(z1, z2);
            graph.Add(new Vector3(0f, 0f, -50f));
        });
        var a = rig.World.Build(() => new GameObject("A").AddComponent<RacerStamina>());
        var b = rig.World.Build(() => new GameObject("B").AddComponent<RacerStamina>());
        a.Initialize(rig.Traffic.GetWaypoint(0), b);
        // The walk goes from the fork through x1 and stops at x2, the end of the branch, 12 m
        // away.
        Assert.Equal(new Vector3(12f, 0f, 0f), a.Checkpoint);
        Assert.Equal(0f, a.RunningLength);
        // Waypoint 5 is the sixth one added, the isolated dead end, so no next waypoint can be
        // found.
        b.Initialize(rig.Traffic.GetWaypoint(5), a);
        Assert.Null(b.CurrentWaypoint);
        // Without a checkpoint the stamina steps on without walking.
        rig.World.Run(0.2f);
        Assert.Null(b.CurrentWaypoint);
    }

    [Fact]
    public void ACrashCostsStaminaByItsSpeed()
    {
        RacerAhead();
        for (int i = 0; i < 3; i++) _rig.Press();
        var stamina = _rig.Manager.PlayerStamina!;
        var wall = _rig.World.Build(() =>
        {
            var go = new GameObject("Wall");
            go.Transform.Position = _rig.Player.Position + new Vector3(0f, 0f, -3f);
            go.AddComponent<BoxCollider>().Size = new Vector3(10f, 4f, 1f);
            return go;
        });
        // The player needs a collider of its own for the wall to produce a collision.
        _rig.World.Build(() => _rig.Player.GameObject.AddComponent<BoxCollider>());
        _rig.Player.Velocity = new Vector3(0f, 0f, -30f);
        _rig.World.RunUntil(() => stamina.Stamina < 1f, 1f);
        // Hitting the wall at 30 m/s costs about 0.3. The player is then still far less than 20 m
        // behind the rival, so lagging adds nothing to the loss.
        Assert.InRange(stamina.Stamina, 0.65f, 0.75f);
        Assert.NotNull(wall);
    }

    [Fact]
    public void DisablingTheRivalsControllerUnregistersItButTheDuelRunsOn()
    {
        var racer = RacerAhead();
        for (int i = 0; i < 3; i++) _rig.Press();
        racer.Enabled = false;
        // Disabling takes the racer off the list of those who can be challenged, while the running
        // duel keeps its state.
        Assert.Empty(_rig.Manager.ActiveRacers);
        _rig.World.Step();
        Assert.True(_rig.Manager.IsRaceActive);
    }
}
