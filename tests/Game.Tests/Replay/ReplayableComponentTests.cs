/*
 * Builds small scenes in a headless world and checks what the replay components record and write
 * back. The transform, body and generic tests call Record and Replay on a component directly:
 * Record returns an array of values and reports a jump through its out flag, and Replay takes an
 * array in the same slot order. The switched items and the traffic car are driven through the
 * replay manager's Replay and StopReplay instead, with their state compared during and after
 * playback. The traffic fakes log their calls, so the order can be checked as well as the effect.
 */
using Platform.Physics;
using Platform.Testing;
using Quillmar.Replay.Flow;

namespace Game.Tests.Replay;

/// <summary>The components that take part in replays: transforms, bodies, chosen members, switched items and traffic cars.</summary>
public sealed class ReplayableComponentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so objects, warnings and errors
    /// of one case are not seen by the next.
    /// </summary>
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(10f, false)]
    [InlineData(10.01f, true)]
    public void ATransformJumpingFartherThanTheThresholdIsDisconnected(float distance, bool disconnected)
    {
        // The limit is exclusive: a move of exactly 10 keeps the samples connected, while 10.01
        // separates them.
        var marker = _world.Build(() => ReplayScene.Marker(new Vector3(0f, 0f, 0f), 1));
        var replay = marker.GetComponent<ReplayTransform>()!;
        // This sample is the baseline for the next one. Each Record moves the baseline on, which
        // is why the third call below measures a distance of 0 and not the jump again.
        replay.Record(out _);
        marker.Transform.Position = new Vector3(distance, 0f, 0f);
        replay.Record(out bool d);
        Assert.Equal(disconnected, d);
        replay.Record(out d);
        Assert.False(d, "standing still since the last sample");
    }

    [Fact]
    public void ATransformRecordsWorldPoseAndLocalScale()
    {
        // Parent and child get different scales so that world and local values cannot be confused.
        // The child's world X is 1 + 3 * 1 = 4, and its local scale of 2 would read 6 in world
        // terms.
        var (parent, child) = _world.Build(() =>
        {
            var p = new GameObject("Parent");
            p.Transform.LocalScale = new Vector3(3f, 3f, 3f);
            p.Transform.Position = new Vector3(1f, 0f, 0f);
            var c = new GameObject("Child");
            c.Transform.SetParent(p.Transform, false);
            c.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            c.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            c.AddComponent<ReplayObject>();
            var r = c.AddComponent<ReplayTransform>();
            // Turns on the third slot of the sample; the slots are then world position, world
            // rotation and local scale.
            r._scale = true;
            return (p, r);
        });
        var sample = child.Record(out _);
        Assert.Equal(3, sample.Length);
        Assert.Equal(new Vector3(4f, 0f, 0f), sample[0].AsVector3);
        Assert.Equal(new Vector3(2f, 2f, 2f), sample[2].AsVector3);

        // The pose is written in world space: with the parent at 1 and scaled by 3, a world X of 7
        // means a local X of 2. The parent must stay as it was.
        child.Replay([new Vector3(7f, 0f, 0f), Quaternions.Euler(0f, 90f, 0f), new Vector3(1f, 1f, 1f)]);
        Assert.Equal(7f, child.Transform.Position.X, 4);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 2);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
        Assert.Equal(new Vector3(3f, 3f, 3f), parent.Transform.LocalScale);
    }

    [Fact]
    public void ABodyGetsItsVelocitiesBackAndCarriesOnFromThem()
    {
        // Gravity and angular drag are off so that nothing alters the replayed velocities in the
        // half second that follows.
        var body = _world.Build(() =>
        {
            var b = ReplayScene.Box(new Vector3(0f, 5f, 0f), id: 1);
            b.UseGravity = false;
            b.AngularDrag = 0f;
            return b;
        });
        var replay = body.GetComponent<ReplayRigidbody>()!;
        // The slots of a body are position, rotation, velocity and angular velocity. The position
        // is checked before any step, so the pose has to arrive within the call itself.
        replay.Replay([new Vector3(2f, 5f, 0f), Quaternion.Identity, new Vector3(0f, 0f, 5f), new Vector3(0f, 1f, 0f)]);
        Assert.Equal(new Vector3(2f, 5f, 0f), body.Position);
        _world.Run(0.5f);
        // 5 m/s for 0.5 s gives 2.5 m. One decimal is compared, which leaves room for the size of
        // the physics steps.
        Assert.Equal(2.5f, body.Position.Z, 1);
        Assert.Equal(1f, body.AngularVelocity.Y, 2);

        var sample = replay.Record(out _);
        Assert.Equal(ReplayValueKind.Vector3, sample[0].Kind);
        Assert.Equal(ReplayValueKind.Rotation, sample[1].Kind);
        Assert.Equal(5f, sample[2].AsVector3.Z, 2);
        Assert.Equal(1f, sample[3].AsVector3.Y, 2);
    }

    [Fact]
    public void ABodyMovingFasterThanTheThresholdBetweenSamplesIsDisconnected()
    {
        var body = _world.Build(() => ReplayScene.Box(new Vector3(0f, 5f, 0f), id: 1));
        body.UseGravity = false;
        var replay = body.GetComponent<ReplayRigidbody>()!;
        _world.Run(1f);
        // Baseline for the speed test. The flag depends on distance over the time since this
        // sample, so the runs of 0.1 s between the records are part of the input.
        replay.Record(out _);
        _world.Run(0.1f);
        // A jump of 10 m passes here, and one of 20 m over the same time does not, which places
        // the limit between 100 and 200 m/s.
        body.Position = new Vector3(10f, 5f, 0f);
        replay.Record(out bool slow);
        Assert.False(slow, "10 m in 0.1 s is 100 m/s");
        _world.Run(0.1f);
        body.Position = new Vector3(30f, 5f, 0f);
        replay.Record(out bool fast);
        Assert.True(fast, "20 m in 0.1 s is 200 m/s");
    }

    /// <summary>A component with members of every kind, one of another type, and a field that changes type.</summary>
    public sealed class Dial : Behaviour
    {
        public float Needle = 0.5f;
        public int Notch = 3;
        /// <summary>
        /// Not offered for recording, because a string is not among the value types a row can hold.
        /// </summary>
        public string Label = "rpm";
        public Vector3 Pivot { get; set; } = Vector3.UnitY;
        public Quaternion Face { get; set; } = Quaternion.Identity;
        public bool Lit { get; set; }
        /// <summary>
        /// Not offered either: without a setter a recorded value could not be written back.
        /// </summary>
        public float ReadOnly => Needle * 2f;
        /// <summary>
        /// Static, so it belongs to no single component and is left out of the rows.
        /// </summary>
        public static float Shared;
    }

    [Fact]
    public void GenericMembersAreOfferedRecordedAndWrittenBack()
    {
        var (dial, generic) = _world.Build(() =>
        {
            var go = new GameObject("Dial");
            go.AddComponent<ReplayObject>();
            var d = go.AddComponent<Dial>();
            var g = go.AddComponent<ReplayGeneric>();
            // The component has to be assigned before UpdateMembers, which builds the rows from
            // that component's members.
            g._component = d;
            g.UpdateMembers();
            return (d, g);
        });
        // Fields come first, then the properties, and the inherited Enabled last. This order
        // matters because a row's index is also its slot in the sample.
        Assert.Equal(new[] { "Needle", "Notch", "Pivot", "Face", "Lit", "Enabled" }, generic._members.Select(m => m.Name));
        Assert.Equal(new[] { "Single", "Int32", "Vector3", "Quaternion", "Boolean", "Boolean" }, generic._members.Select(m => m.Type));

        // Switching a row off empties its slot but does not remove it, so the values after it keep
        // their indices. On replay the 9 in slot 1 is ignored and Notch stays at 3.
        generic._members[1].Record = false;
        dial.Needle = 0.75f;
        var sample = generic.Record(out bool disconnected);
        Assert.False(disconnected);
        Assert.Equal(0.75f, sample[0].AsFloat);
        Assert.True(sample[1].IsEmpty);
        Assert.Equal(Vector3.UnitY, sample[2].AsVector3);

        generic.Replay([0.25f, 9, new Vector3(1f, 2f, 3f), Quaternions.Euler(0f, 0f, 90f), true, true]);
        Assert.Equal(0.25f, dial.Needle);
        Assert.Equal(3, dial.Notch);
        Assert.Equal(new Vector3(1f, 2f, 3f), dial.Pivot);
        Assert.True(dial.Lit);

        // Editing keeps flags and order; a row whose member vanished goes, a renamed one is not matched.
        generic._members = [new() { Name = "Gone", Type = "Single", Record = true }, generic._members[1], generic._members[0]];
        // Surviving rows keep their edited order, here Notch before Needle, the unknown "Gone" is
        // dropped, and members without a row are appended in their usual order.
        generic.UpdateMembers();
        Assert.Equal(new[] { "Notch", "Needle", "Pivot", "Face", "Lit", "Enabled" }, generic._members.Select(m => m.Name));
        Assert.False(generic._members[0].Record);
    }

    [Fact]
    public void AGenericRowWhoseMemberNoLongerResolvesStaysEmpty()
    {
        var (dial, generic) = _world.Build(() =>
        {
            var go = new GameObject("Dial");
            go.AddComponent<ReplayObject>();
            var d = go.AddComponent<Dial>();
            var g = go.AddComponent<ReplayGeneric>();
            g._component = d;
            // "Label" is kept although a text is not offered; "Missing" does not resolve.
            g._members = [new() { Name = "Missing", Type = "Single", Record = true }, new() { Name = "Label", Type = "Single", Record = true }, new() { Name = "Needle", Type = "Single", Record = true }];
            g.UpdateMembers();
            return (d, g);
        });
        // "Missing" was dropped, so the rows now start with Label and Needle, and Needle's value
        // is expected in slot 1.
        Assert.Equal("Label", generic._members[0].Name);
        var sample = generic.Record(out _);
        Assert.True(sample[0].IsEmpty);
        Assert.Equal(0.5f, sample[1].AsFloat);
        // Two values are given although UpdateMembers also appends the members that had no row, so
        // a sample shorter than the row list must be accepted. The 3 meant for Label is ignored,
        // as it does not fit a string.
        generic.Replay([3f, 0.1f]);
        Assert.Equal("rpm", dial.Label);
        Assert.Equal(0.1f, dial.Needle);
    }

    [Theory]
    [InlineData(false, ReplayDisabled.Modes.SceneObject)]
    [InlineData(true, ReplayDisabled.Modes.SceneObject)]
    [InlineData(false, ReplayDisabled.Modes.Component)]
    [InlineData(true, ReplayDisabled.Modes.Component)]
    public void SwitchedItemsFollowPlaybackAndComeBackAfterIt(bool invert, ReplayDisabled.Modes mode)
    {
        // Both lists contain a null entry, which the switcher has to skip. With invert off the
        // item is on outside playback and off during it; with invert on it is the other way round.
        var (hud, light) = _world.Build(() =>
        {
            var h = new GameObject("Hud");
            var l = h.AddComponent<EventLog>();
            var switcher = new GameObject("Switcher").AddComponent<ReplayDisabled>();
            switcher._invert = invert;
            switcher._mode = mode;
            switcher._sceneObjects = [h, null];
            switcher._components = [l, null];
            return (h, l);
        });
        var manager = ReplayScene.Manager(_world);
        // Reads the state that the chosen mode switches: the object's active flag or the
        // component's Enabled.
        bool IsOn() => mode == ReplayDisabled.Modes.SceneObject ? hud.ActiveSelf : light.Enabled;

        _world.Step();
        Assert.Equal(!invert, IsOn());
        manager.Replay();
        // No step runs between Replay and this check, so the switch must happen inside the call;
        // the same holds for StopReplay below.
        Assert.Equal(invert, IsOn());
        _world.Steps(3);
        manager.StopReplay();
        Assert.Equal(!invert, IsOn());
    }

    /// <summary>
    /// Logs every call in order, so the tests can compare the whole sequence.
    /// </summary>
    private sealed class FakeTraffic : ITrafficSystem
    {
        public readonly List<string> Calls = new();
        public void StopDriving(Quillmar.Replay.Flow.ITrafficVehicle car) => Calls.Add("stop " + car.CarIndex);
        public void ResumeDriving(Quillmar.Replay.Flow.ITrafficVehicle car) => Calls.Add("resume " + car.CarIndex);
        public int GetNearestWaypoint(Vector3 position)
        {
            Calls.Add($"nearest {position.X}");
            // Returns the whole part of X as the waypoint index, so the log reveals which position
            // was asked about.
            return (int)position.X;
        }
        public void SetNextWaypoint(int carIndex, int waypointIndex) => Calls.Add($"next {carIndex} {waypointIndex}");
    }

    public sealed class FakeTrafficCar : Behaviour, Quillmar.Replay.Flow.ITrafficVehicle
    {
        internal ITrafficSystem _traffic = null!;
        public ITrafficSystem Traffic => _traffic;
        public int CarIndex => 4;
        /// <summary>
        /// Lies 1 m ahead of the object's own position, which lets the test tell the two apart.
        /// </summary>
        public Vector3 FrontAxlePosition => Transform.Position + new Vector3(1f, 0f, 0f);
        public bool Persist { get; set; }
    }

    [Fact]
    public void ATrafficCarHaltsDuringPlaybackAndGoesOnFromTheNearestWaypoint()
    {
        var traffic = new FakeTraffic();
        var car = _world.Build(() =>
        {
            var go = new GameObject("Traffic car");
            go.Transform.Position = new Vector3(6f, 0f, 0f);
            var c = go.AddComponent<FakeTrafficCar>();
            c._traffic = traffic;
            go.AddComponent<ReplayTrafficVehicle>();
            return c;
        });
        var manager = ReplayScene.Manager(_world);
        manager.Replay();
        Assert.Equal(new[] { "stop 4" }, traffic.Calls);
        Assert.True(car.Persist);
        manager.StopReplay();
        // The car stands at X 6 and its front axle at 7, so "nearest 7" proves that the axle
        // position is used. The index found is then passed on as the next waypoint, after driving
        // has resumed.
        Assert.Equal(new[] { "stop 4", "resume 4", "nearest 7", "next 4 7" }, traffic.Calls);
        Assert.False(car.Persist);
    }

    [Fact]
    public void ATrafficHookWithoutACarWarnsAndDisablesItself()
    {
        // No traffic car sits on this object, so the hook must warn and switch itself off.
        // Playback is still started and stopped to show that the disabled hook causes no error.
        var hook = _world.Build(() => new GameObject("Not a car").AddComponent<ReplayTrafficVehicle>());
        Assert.False(hook.Enabled);
        Assert.Contains(_world.Warnings, w => w.Contains("requires the traffic package's vehicle component"));
        var manager = ReplayScene.Manager(_world);
        manager.Replay();
        manager.StopReplay();
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void AReplayObjectCollectsTheRecordedComponentsOfItsActiveHierarchy()
    {
        var identity = _world.Build(() =>
        {
            var root = new GameObject("Car");
            var id = root.AddComponent<ReplayObject>();
            root.AddComponent<ReplayTransform>()._id = 1;
            var wheel = new GameObject("Wheel");
            wheel.Transform.SetParent(root.Transform, false);
            wheel.AddComponent<ReplayTransform>()._id = 2;
            var spare = new GameObject("Spare");
            spare.Transform.SetParent(root.Transform, false);
            spare.AddComponent<ReplayTransform>()._id = 3;
            // Inactive, so its ID 3 is missing from the collected list.
            spare.SetActive(false);
            var twin = new GameObject("Twin");
            twin.Transform.SetParent(root.Transform, false);
            twin.AddComponent<ReplayTransform>()._id = 1;
            return id;
        });
        // The list keeps the duplicate ID 1 of the twin, in hierarchy order. The recorded map has
        // one entry per ID, so it ends up with keys 1 and 2.
        Assert.Equal(new[] { 1, 2, 1 }, identity.Replayables.Select(r => r.ID));
        var map = identity.Record(out _);
        Assert.Equal(new[] { 1, 2 }, map.Keys);
        identity.Record(out _);
        // Recording twice with the same duplicate gives one warning, not one per sample.
        Assert.Single(_world.Warnings);
    }
}
