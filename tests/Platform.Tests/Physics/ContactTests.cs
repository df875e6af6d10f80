/*
 * Checks which contact callbacks fire, how often, and on which object. Tests put a ContactRecorder
 * on one or both sides, run _world for a while and count the recorded strings. Scenes cover solid
 * contacts, triggers, compound bodies, destroyed or disabled colliders, sleeping and ignored
 * layers. Raycasts confirm where a collider stands when there is no callback to count.
 */
using Platform.Physics;
using Platform.Testing;

namespace Platform.Tests.Physics;

using Physics = Platform.Physics.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void CollisionEnterStayAndExitFireOnceEachWithTheOtherCollider()
    {
        var ground = PhysicsScene.Ground();
        // Recorders on both sides show that each one is told about the other.
        var groundLog = ground.AddComponent<ContactRecorder>();
        var box = PhysicsScene.Box(new Vector3(0f, 1.5f, 0f));
        var log = box.GameObject.AddComponent<ContactRecorder>();
        _world.Run(1.5f);
        Assert.Equal(1, log.Count("CollisionEnter:Ground"));
        // Stay repeats while the two touch, unlike Enter and Exit, so a lower bound is checked.
        Assert.True(log.Count("CollisionStay:Ground") > 10);
        Assert.Equal(1, groundLog.Count("CollisionEnter:Box"));
        // The box falls about 1 m before it lands, which gives roughly 4.4 m/s downwards.
        Assert.True(log.LastRelativeVelocity.Y < -3f, $"impact speed {log.LastRelativeVelocity}");
        Assert.True(log.LastContactCount > 0);
        Assert.True(log.LastNormal.Y > 0.9f, "the normal points from the ground to the box");

        // At 8 m/s upwards the box is still rising after 0.5 s, so it cannot land again and add a
        // second Enter.
        box.Velocity = new Vector3(0f, 8f, 0f);
        _world.Run(0.5f);
        Assert.Equal(1, log.Count("CollisionExit:Ground"));
        Assert.Equal(1, groundLog.Count("CollisionExit:Box"));
        Assert.Equal(0, log.Events.Count(e => e.StartsWith("TriggerEnter")));
    }

    [Fact]
    public void TriggersReportEnterAndExitOnceAndDoNotStopBodies()
    {
        // The gate spans Z from -2 to 2. The runner, 1 m long, overlaps it while its centre goes
        // from -2.5 to 2.5, which takes 0.5 s at 10 m/s, or about 25 steps.
        var trigger = PhysicsScene.StaticBox(new Vector3(0f, 0f, 0f), new Vector3(4f, 4f, 4f), "Gate", trigger: true);
        var gateLog = trigger.GameObject.AddComponent<ContactRecorder>();
        var box = PhysicsScene.Box(new Vector3(0f, 0f, -5f), name: "Runner");
        box.UseGravity = false;
        var runnerLog = box.GameObject.AddComponent<ContactRecorder>();
        box.Velocity = new Vector3(0f, 0f, 10f);
        _world.Run(1.2f);
        Assert.True(box.Position.Z > 5f, "passed through");
        Assert.Equal(1, gateLog.Count("TriggerEnter:Runner"));
        Assert.Equal(1, gateLog.Count("TriggerExit:Runner"));
        Assert.True(gateLog.Count("TriggerStay:Runner") >= 10);
        Assert.Equal(1, runnerLog.Count("TriggerEnter:Gate"));
        Assert.Equal(1, runnerLog.Count("TriggerExit:Gate"));
        // A trigger must not produce collision callbacks as well.
        Assert.Equal(0, gateLog.Events.Count(e => e.StartsWith("Collision")));
    }

    [Fact]
    public void ATriggerSphereReportsOnlyWhatItsRoundShapeTouches()
    {
        // A 6 m sphere sunk to its centre in the ground: a box in the corner of its bounding box stays outside.
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(0f, 0f, 0f);
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.Radius = 6f;
        sphere.IsTrigger = true;
        var log = zone.AddComponent<ContactRecorder>();
        var ground = PhysicsScene.StaticBox(new Vector3(0f, -1f, 0f), new Vector3(100f, 2f, 100f), "Ground");
        // The nearest corner of this box is (4.5, 4.5, 4.5), about 7.8 m from the centre: outside
        // the 6 m sphere but inside its bounding box.
        var corner = PhysicsScene.Box(new Vector3(5f, 5f, 5f), name: "Corner");
        corner.UseGravity = false;
        var inside = PhysicsScene.Box(new Vector3(2f, 2f, 0f), name: "Inside");
        inside.UseGravity = false;
        _world.Run(0.2f);
        Assert.Equal(1, log.Count("TriggerEnter:Ground"));
        Assert.Equal(1, log.Count("TriggerEnter:Inside"));
        Assert.Equal(0, log.Count("TriggerEnter:Corner"));
        // Compared exactly, since a trigger must not push a body that overlaps it.
        Assert.Equal(new Vector3(2f, 2f, 0f), inside.Position);

        // The nearest corner is now (2.5, 2.5, 2.5), about 4.3 m away, so the sphere reaches the
        // box.
        corner.Transform.Position = new Vector3(3f, 3f, 3f);
        _world.Run(0.1f);
        Assert.Equal(1, log.Count("TriggerEnter:Corner"));
        Assert.Equal(0, log.Count("TriggerExit:Ground"));
    }

    [Fact]
    public void ATriggerChildOfAMovingBodyFindsStaticCollidersAndRoutesToTheBody()
    {
        // The near face is at Z = 9.5. The sensor's front starts at 4 and gets there after 5.5 m,
        // at about 2.75 s.
        var wall = PhysicsScene.StaticBox(new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 1f), "Post");
        var car = PhysicsScene.Box(new Vector3(0f, 0f, 0f), name: "Car");
        car.UseGravity = false;
        var carLog = car.GameObject.AddComponent<ContactRecorder>();
        var sensor = new GameObject("Sensor");
        sensor.Transform.SetParent(car.Transform, false);
        sensor.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        var zone = sensor.AddComponent<SphereCollider>();
        zone.Radius = 1f;
        zone.IsTrigger = true;
        var sensorLog = sensor.AddComponent<ContactRecorder>();
        Assert.Same(car, zone.AttachedRigidbody);
        car.Velocity = new Vector3(0f, 0f, 2f);
        // The car ends near Z = 6.6 with its own front at 7.1, short of the post, so the sensor
        // alone can touch it.
        _world.Run(3.3f);
        Assert.Equal(1, sensorLog.Count("TriggerEnter:Post"));
        // The body's object hears the trigger of its child too, once for the same contact.
        Assert.Equal(1, carLog.Count("TriggerEnter:Post"));
        Assert.Equal(0, carLog.Count("CollisionEnter:Post"));
        // A trigger shape adds nothing to the body, so mass and centre of mass stay as they were
        // without the sensor.
        Assert.Equal(1f, car.Mass);
        Assert.Equal(Vector3.Zero, car.CenterOfMass);
    }

    [Fact]
    public void ExitFiresWhenTheOtherSideIsDestroyedOrDisabled()
    {
        var gate = PhysicsScene.StaticBox(Vector3.Zero, new Vector3(4f, 4f, 4f), "Gate", trigger: true);
        var log = gate.GameObject.AddComponent<ContactRecorder>();
        var a = PhysicsScene.Box(new Vector3(-1f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), name: "A");
        var b = PhysicsScene.Box(new Vector3(1f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), name: "B");
        a.UseGravity = b.UseGravity = false;
        // Both bodies hang still, so without this they could fall asleep while the test runs.
        a.SleepThreshold = b.SleepThreshold = 0f;
        _world.Run(0.2f);
        Assert.Equal(1, log.Count("TriggerEnter:A"));
        Assert.Equal(1, log.Count("TriggerEnter:B"));
        // The destroyed object can no longer report anything itself, yet the gate must still get
        // its exit.
        Object.Destroy(a.GameObject);
        _world.Run(0.2f);
        Assert.Equal(1, log.Count("TriggerExit:A"));
        // Disabling the collider alone, with its object still alive, counts as leaving.
        b.GetComponent<BoxCollider>()!.Enabled = false;
        _world.Run(0.2f);
        Assert.Equal(1, log.Count("TriggerExit:B"));
        b.GetComponent<BoxCollider>()!.Enabled = true;
        _world.Run(0.2f);
        // The recorder keeps its history, so the second entry brings the total to 2.
        Assert.Equal(2, log.Count("TriggerEnter:B"));
    }

    [Fact]
    public void ASleepingBodyInsideATriggerStaysInside()
    {
        PhysicsScene.Ground();
        var gate = PhysicsScene.StaticBox(new Vector3(0f, 1f, 0f), new Vector3(4f, 4f, 4f), "Zone", trigger: true);
        var log = gate.GameObject.AddComponent<ContactRecorder>();
        var box = PhysicsScene.Box(new Vector3(0f, 0.5f, 0f), name: "Crate");
        // Long enough for the box to fall asleep, which the next check confirms. Sleep must not be
        // taken for leaving the zone.
        _world.Run(4f);
        Assert.True(box.IsSleeping());
        Assert.Equal(1, log.Count("TriggerEnter:Crate"));
        Assert.Equal(0, log.Count("TriggerExit:Crate"));
    }

    [Fact]
    public void CollidersOnChildObjectsBelongToTheBodyAboveAndShareItsCallbacks()
    {
        PhysicsScene.Ground();
        var root = new GameObject("Truck");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        var rootLog = root.AddComponent<ContactRecorder>();
        var cab = new GameObject("Cab");
        cab.Transform.SetParent(root.Transform, false);
        cab.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        cab.AddComponent<BoxCollider>();
        var cabLog = cab.AddComponent<ContactRecorder>();
        var bed = new GameObject("Bed");
        bed.Transform.SetParent(root.Transform, false);
        bed.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        bed.AddComponent<BoxCollider>();
        // The colliders have no body of their own, so they attach to the one on their parent.
        Assert.Same(rb, cab.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // Two equal boxes at Z = 1 and Z = -1 balance out at 0.
        Assert.Equal(0f, rb.CenterOfMass.Z, 4);
        Assert.Equal(2, rb.Colliders.Count);
        _world.Run(2f);
        // Both boxes rest on the ground as one rigid piece.
        Assert.InRange(cab.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(bed.Transform.Position.Y, 0.45f, 0.55f);
        // The cab's recorder hears about its own collider, while the one on the root hears about
        // both.
        Assert.Equal(1, cabLog.Count("CollisionEnter:Ground"));
        Assert.True(rootLog.Count("CollisionEnter:Ground") is 1 or 2, "one per touching collider of the body");

        // Without the body, the colliders are static where they stand.
        Object.DestroyImmediate(rb);
        Assert.Null(cab.GetComponent<BoxCollider>()!.AttachedRigidbody);
        var y = cab.Transform.Position.Y;
        _world.Run(0.5f);
        // Compared exactly, since a static collider must not drift at all.
        Assert.Equal(y, cab.Transform.Position.Y);
        // The ray falls at Z = 1, over the cab, and shows that the collider is still in the
        // physics world.
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 1f), -Vector3.UnitY, out var hit));
        Assert.Equal("Cab", hit.Collider!.Name);
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOtherAndALayerChangeRefilters()
    {
        PhysicsScene.Ground(layer: 0);
        var ghost = PhysicsScene.Box(new Vector3(0f, 0.6f, 0f), name: "Ghost", layer: 9);
        // Set as (0, 9) and read back as (9, 0): the rule has no order.
        Physics.IgnoreLayerCollision(0, 9);
        Assert.True(Physics.GetIgnoreLayerCollision(9, 0));
        _world.Run(0.5f);
        // Free fall for 0.5 s covers about 1.2 m, which takes the box from 0.6 to well below the
        // surface.
        Assert.True(ghost.Position.Y < -0.3f, "fell through the ground");

        var solid = PhysicsScene.Box(new Vector3(3f, 0.6f, 0f), name: "Solid", layer: 0);
        _world.Run(0.5f);
        // A box on layer 0 still lands, so the ground is solid for the layers that are not
        // ignored.
        Assert.InRange(solid.Position.Y, 0.45f, 0.55f);
        // The box is already in contact with the ground, so the change has to end an existing
        // contact as well as prevent new ones.
        solid.GameObject.Layer = 9;
        _world.Run(0.5f);
        Assert.True(solid.Position.Y < 0f, "dropped once its layer is ignored");
    }

    [Fact]
    public void AStaticColliderMovedByCodeMovesInTheWorld()
    {
        var wall = PhysicsScene.StaticBox(new Vector3(0f, 0f, 5f), Vector3.One, "Wall");
        _world.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // The wall is 1 m thick, so the ray from the origin stops half a metre before its centre.
        Assert.Equal(4.5f, hit.Distance, 3);
        wall.Transform.Position = new Vector3(0f, 0f, 8f);
        _world.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(7.5f, hit.Distance, 3);
        wall.Transform.Position = new Vector3(0f, 0f, 3f);
        // Pushes the moved transform into the physics world without a step, so the raycast finds
        // the wall at its new place straight away.
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(2.5f, hit.Distance, 3);
    }
}
