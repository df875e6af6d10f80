/*
 * Runs rigid bodies through a real simulation and compares their motion with hand-worked physics.
 * Each test builds its bodies with PhysicsScene, advances time through _world, then reads the body
 * and its transform. A plain Step advances 0.02 s, and many expected values rest on that. The
 * tests cover forces, inertia, constraints, teleports, sleeping, interpolation, repeatability and
 * child colliders.
 */
using Platform.Physics;
using Platform.Testing;

namespace Platform.Tests.Physics;

using Physics = Platform.Physics.Physics;

public sealed class BodyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with its own
    /// world and Dispose ends it.
    /// </summary>
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ABoxFallsAndComesToRestOnTheGround()
    {
        PhysicsScene.Ground();
        var box = PhysicsScene.Box(new Vector3(0f, 3f, 0f));
        _world.Run(0.3f);
        // Free fall for 0.3 s covers about 0.44 m and reaches about 2.9 m/s, so both limits leave
        // room for the step size.
        Assert.True(box.Transform.Position.Y < 2.7f, "it falls");
        Assert.True(box.Velocity.Y < -1f);
        _world.Run(3f);
        // At rest the centre sits half the box's height above the ground, and the range allows a
        // slight sink into it.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);
        Assert.True(box.Velocity.Length() < 0.05f);
        Assert.True(Vector3.Distance(box.Transform.Position, box.Position) < 1e-4f, "the transform follows the body");
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.04f)]          // F/m·dt = 10/5·0.02
    [InlineData(ForceMode.Acceleration, 0.2f)]    // a·dt = 10·0.02
    [InlineData(ForceMode.Impulse, 2f)]           // J/m = 10/5
    [InlineData(ForceMode.VelocityChange, 10f)]   // Δv
    public void ForceModesGiveTheirVelocityChangeInOneStep(ForceMode mode, float expected)
    {
        var box = PhysicsScene.Box(new Vector3(0f, 10f, 0f), mass: 5f);
        box.UseGravity = false;
        box.AngularDrag = 0f;
        // This step runs before the force is added, so the next one shows the effect of the force
        // alone.
        _world.Step();
        box.AddForce(new Vector3(10f, 0f, 0f), mode);
        _world.Step();
        Assert.Equal(expected, box.Velocity.X, 4);
        // A second step without a new force must leave the velocity alone; a force that was kept
        // would give 0.08 in the Force case.
        _world.Step();
        Assert.Equal(expected, box.Velocity.X, 4);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.02f)]
    [InlineData(ForceMode.Impulse, 1f)]
    public void TorqueModesFollowTheInertia(ForceMode mode, float perUnit)
    {
        var box = PhysicsScene.Box(new Vector3(0f, 10f, 0f), mass: 6f);
        box.UseGravity = false;
        box.AngularDrag = 0f;
        // Setting the tensor by hand takes the mass of 6 out of the result: torque 4 over inertia
        // 2 gives 2, times 0.02 s for Force or 1 for Impulse.
        box.InertiaTensor = new Vector3(2f, 2f, 2f);
        box.AddTorque(new Vector3(0f, 4f, 0f), mode);
        _world.Step();
        Assert.Equal(4f / 2f * perUnit, box.AngularVelocity.Y, 4);
    }

    [Fact]
    public void AutomaticInertiaOfABoxMatchesTheFormula()
    {
        // With mass 12 the factor m/12 is 1, so the size (2, 1, 4) gives 17, 20 and 5. Three
        // different sides make swapped axes show up.
        var box = PhysicsScene.Box(new Vector3(0f, 10f, 0f), size: new Vector3(2f, 1f, 4f), mass: 12f);
        // I = m/12·(b² + c²) per axis.
        Assert.Equal(12f / 12f * (1f + 16f), box.InertiaTensor.X, 2);
        Assert.Equal(12f / 12f * (4f + 16f), box.InertiaTensor.Y, 2);
        Assert.Equal(12f / 12f * (4f + 1f), box.InertiaTensor.Z, 2);
    }

    [Fact]
    public void FrozenAxesHoldAgainstForcesAndContacts()
    {
        PhysicsScene.Ground();
        var box = PhysicsScene.Box(new Vector3(0f, 2f, 0f));
        box.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        box.AddForce(new Vector3(500f, 0f, 300f));
        box.AddTorque(new Vector3(50f, 50f, 50f));
        // The offset turns this force into a torque as well, (0.5, 0.5, 0) × (0, 0, 100) = (50,
        // -50, 0), which the frozen rotation has to absorb.
        box.AddForceAtPosition(new Vector3(0f, 0f, 100f), box.Position + new Vector3(0.5f, 0.5f, 0f));
        _world.Run(2f);
        var p = box.Transform.Position;
        Assert.Equal(0f, p.X, 4);
        Assert.True(p.Z > 1f, "Z is free");
        // The fall from 2 m to the ground shows that Y stayed free and that contact did not tip
        // the box.
        Assert.InRange(p.Y, 0.45f, 0.55f);
        Assert.True(Quaternions.Angle(Quaternion.Identity, box.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void FreezingHeightStopsGravity()
    {
        var box = PhysicsScene.Box(new Vector3(0f, 5f, 0f));
        box.Constraints = RigidbodyConstraints.FreezePositionY;
        _world.Run(1f);
        Assert.Equal(5f, box.Transform.Position.Y, 4);
    }

    [Fact]
    public void MovingTheTransformTeleportsTheBodyAndKeepsItsVelocity()
    {
        var box = PhysicsScene.Box(new Vector3(0f, 5f, 0f));
        box.UseGravity = false;
        box.Velocity = new Vector3(1f, 0f, 0f);
        _world.Step();
        box.Transform.Position = new Vector3(100f, 5f, 0f);
        _world.Step();
        // The new transform position is taken over before the body moves, and the kept velocity
        // then adds 1 * 0.02 m.
        Assert.Equal(100.02f, box.Position.X, 3);
        Assert.Equal(1f, box.Velocity.X, 4);

        box.Position = new Vector3(-50f, 5f, 0f);
        // In this direction no step is needed: setting the body's position shows on the transform
        // at once.
        Assert.Equal(-50f, box.Transform.Position.X, 4);
        _world.Step();
        Assert.Equal(-49.98f, box.Position.X, 3);
    }

    [Fact]
    public void APositionSetInsideTheStepTurnsAboutTheObjectOriginWithAnOffsetCentreOfMass()
    {
        var box = PhysicsScene.Box(new Vector3(0f, 5f, 0f));
        box.UseGravity = false;
        box.CenterOfMass = new Vector3(0f, 0f, 1f);
        Assert.Equal(new Vector3(0f, 5f, 1f), box.WorldCenterOfMass);
        // A quarter turn about Y carries the offset (0, 0, 1) to (1, 0, 0). The object's origin
        // stays at X = 0 while the centre of mass swings round it; a turn about the centre of mass
        // would move the origin instead.
        box.Rotation = Quaternions.Euler(0f, 90f, 0f);
        Assert.Equal(0f, box.Position.X, 4);
        Assert.Equal(1f, box.WorldCenterOfMass.X, 4);
    }

    [Fact]
    public void AKinematicBodyMovesWhereItIsToldAndPushesABox()
    {
        PhysicsScene.Ground();
        var pusher = PhysicsScene.Box(new Vector3(-3f, 0.5f, 0f), new Vector3(1f, 1f, 2f), name: "Pusher");
        pusher.IsKinematic = true;
        var box = PhysicsScene.Box(new Vector3(0f, 0.5f, 0f));
        // Lets the box settle on the ground before the pusher reaches it.
        _world.Run(0.5f);
        for (int i = 0; i < 100; i++)
        {
            pusher.MovePosition(pusher.Position + new Vector3(0.04f, 0f, 0f));
            _world.Step();
        }
        // 100 moves of 0.04 m take the pusher from -3 to 1. Its front face is then at 1.5, so a
        // box pushed ahead of it has its centre near 2.
        Assert.Equal(1f, pusher.Position.X, 3);
        Assert.True(box.Position.X > 1.4f, $"pushed to {box.Position.X}");
    }

    [Fact]
    public void GetPointVelocityAddsTheSpin()
    {
        var box = PhysicsScene.Box(new Vector3(0f, 5f, 0f));
        box.UseGravity = false;
        box.AngularVelocity = new Vector3(0f, 2f, 0f);
        box.Velocity = new Vector3(0f, 0f, 1f);
        // The arm is measured from the centre of mass, so the point is placed relative to that.
        var v = box.GetPointVelocity(box.WorldCenterOfMass + new Vector3(0f, 0f, 1f));
        // ω × r = (0, 2, 0) × (0, 0, 1) = (2, 0, 0).
        Assert.Equal(new Vector3(2f, 0f, 1f), v);
    }

    [Fact]
    public void ABodyWithZeroSleepThresholdNeverSleeps()
    {
        PhysicsScene.Ground();
        var sleeper = PhysicsScene.Box(new Vector3(-2f, 0.5f, 0f));
        var awake = PhysicsScene.Box(new Vector3(2f, 0.5f, 0f));
        // The two boxes differ in their threshold and place only, so the first one falling asleep
        // proves that 4 s is long enough.
        awake.SleepThreshold = 0f;
        _world.Run(4f);
        Assert.True(sleeper.IsSleeping());
        Assert.False(awake.IsSleeping());
        // An impulse has to wake a sleeping body, or it would be lost.
        sleeper.AddForce(Vector3.UnitX, ForceMode.Impulse);
        _world.Step();
        Assert.False(sleeper.IsSleeping());
    }

    [Fact]
    public void InterpolationDrawsTheBodyBetweenSteps()
    {
        var box = PhysicsScene.Box(new Vector3(0f, 5f, 0f));
        box.UseGravity = false;
        box.Interpolation = RigidbodyInterpolation.Interpolate;
        box.Velocity = new Vector3(1f, 0f, 0f);
        _world.Step(0.02f);
        // Too short to complete a second 0.02 s step, so the body stays at 0.02 while the
        // transform is drawn halfway from 0, near 0.01.
        _world.Step(0.01f);
        // Half a step after the last one: drawn between the last two poses.
        Assert.InRange(box.Transform.Position.X, 0.005f, 0.015f);
        // These 0.01 s complete the second step, which puts the body itself at 2 * 0.02 = 0.04.
        _world.Step(0.01f);
        Assert.Equal(0.04f, box.Position.X, 4);
    }

    [Fact]
    public void TheSameInputsGiveTheSameResult()
    {
        Vector3 Run()
        {
            using var world = new TestWorld();
            PhysicsScene.Ground();
            Rigidbody last = null!;
            for (int i = 0; i < 8; i++)
            {
                // Eight tilted boxes, offset from one another, tumble into each other, so a small
                // difference in contact order would grow into a different end position.
                last = PhysicsScene.Box(new Vector3(0.1f * i, 1f + 1.1f * i, 0.05f * i));
                last.Transform.Rotation = Quaternions.Euler(10f * i, 5f * i, 0f);
            }
            world.Run(3f);
            return last.Transform.Position;
        }
        // Ends the field's world before Run creates its own. The test class disposes it again
        // afterwards, so TestWorld.Dispose has to bear a second call.
        _world.Dispose();
        // Compared without a tolerance: the two runs must agree exactly.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void GravityCanBeChangedAndResetsWithTheWorld()
    {
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.Gravity);
        Physics.Gravity = new Vector3(0f, -1f, 0f);
        var box = PhysicsScene.Box(new Vector3(0f, 5f, 0f));
        _world.Run(1f);
        Assert.Equal(-1f, box.Velocity.Y, 2);
        // Gravity is static and outlives a single body, so the restart has to put the default
        // back.
        _world.Restart();
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.Gravity);
    }

    [Fact]
    public void AMovingBodyKeepsItsChildShapesUntilTheChildMovesOnIt()
    {
        PhysicsScene.Ground();
        var body = PhysicsScene.Box(new Vector3(0f, 0.5f, 0f), mass: 10f);
        // Keeps the body awake, so that sleep plays no part in what happens to the shapes.
        body.SleepThreshold = 0f;
        var bumper = new GameObject("Bumper");
        bumper.Transform.SetParent(body.Transform, false);
        bumper.Transform.LocalPosition = new Vector3(0f, 0f, 0.8f);
        var box = bumper.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0.2f, 0.2f);
        _world.Step();
        body.Velocity = new Vector3(0f, 0f, 3f);
        // Held by reference: the same instance after the drive proves that the body's motion did
        // not rebuild the shape.
        var shape = box.Shapes[0];
        _world.Run(0.5f);
        Assert.True(body.Transform.Position.Z > 0.5f, "the body drives on");
        Assert.Same(shape, box.Shapes[0]);

        bumper.Transform.LocalPosition = new Vector3(0f, 0f, 1.2f);
        _world.Step();
        // Moving the child relative to its body does need a new shape, and the bounds must follow
        // to the new offset of 1.2.
        Assert.NotSame(shape, box.Shapes[0]);
        Assert.Equal(1.2f, box.Bounds.center.Z - body.Transform.Position.Z, 2);
    }

    [Fact]
    public void AChildColliderTakenOffAMovingBodyStaysWhereItWasLeft()
    {
        var body = PhysicsScene.Box(new Vector3(0f, 5f, 0f), mass: 10f);
        body.UseGravity = false;
        body.SleepThreshold = 0f;
        var bumper = new GameObject("Bumper");
        bumper.Transform.SetParent(body.Transform, false);
        bumper.Transform.LocalPosition = new Vector3(0f, 0f, 0.8f);
        var box = bumper.AddComponent<BoxCollider>();
        _world.Step();
        Assert.Same(body, box.AttachedRigidbody);
        // Backing away from the bumper, so the two never meet once apart.
        body.Velocity = new Vector3(0f, 0f, -3f);
        _world.Run(0.2f);

        // The second argument keeps the world position, so the bumper stays in place as its parent
        // goes.
        bumper.Transform.SetParent(null, true);
        _world.Step();
        // Read after a step, once the physics side has seen the collider leave the body.
        float left = box.Bounds.center.Z;
        _world.Run(0.5f);
        Assert.Null(box.AttachedRigidbody);
        Assert.Equal(left, box.Bounds.center.Z, 3);
        Assert.True(body.Transform.Position.Z < left - 2f, "the body backs on without it");
    }
}
