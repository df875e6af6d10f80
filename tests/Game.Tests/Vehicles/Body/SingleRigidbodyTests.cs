using Platform.Physics;
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Common;

public sealed class SingleRigidbodyTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Stores whatever the facade passes on and simulates nothing, so a value changes only when the
    /// facade or a test writes it.
    /// </summary>
    private sealed class PlanarBody : Behaviour, IPlanarBody
    {
        public Vector2 Position { get; set; }
        public Vector2 Velocity { get; set; }
        public float Rotation { get; set; }
        public Vector2 LastForce;
        public float LastTorque;
        /// <summary>
        /// Starts at -1 because 0 is a real mode; a 0 seen later must have been passed in.
        /// </summary>
        public int LastMode = -1;

        public void AddForce(Vector2 force, int mode) { LastForce = force; LastMode = mode; }
        public void AddTorque(float torque, int mode) { LastTorque = torque; LastMode = mode; }
    }

    [Fact]
    public void APlanarBodyReadsAndMovesInItsPlane()
    {
        var (facade, body) = _world.Build(() =>
        {
            var go = new GameObject("Car2D");
            var body = go.AddComponent<PlanarBody>();
            return (go.AddComponent<SingleRigidbody>(), body);
        });
        // Set after the facade was built, so the reads below must come from the body and not from
        // a copy taken on waking.
        body.Velocity = new Vector2(3f, -4f);
        body.Rotation = 30f;

        Assert.True(facade.Is2D);
        Assert.Same(body, facade.Rigidbody2D);
        // The plane has no depth, so Z reads as 0.
        Assert.Equal(new Vector3(3f, -4f, 0f), facade.Velocity);
        var euler = Quaternions.ToEuler(facade.Rotation);
        Assert.Equal(0f, euler.X, 3);
        Assert.Equal(0f, euler.Y, 3);
        Assert.Equal(30f, euler.Z, 3);

        facade.Position = new Vector3(1f, 2f, 9f);
        // Writing drops the Z of 9, as a planar body has nowhere to keep it.
        Assert.Equal(new Vector2(1f, 2f), body.Position);
        facade.Rotation = Quaternions.Euler(0f, 0f, 250f);
        // The angle about Z arrives in degrees as 250, not as the equivalent -110.
        Assert.Equal(250f, body.Rotation, 3);

        facade.AddTorque(new Vector3(5f, 6f, 7f), ForceMode.Impulse);
        Assert.Equal(5f, body.LastTorque);
        Assert.Equal(1, body.LastMode);
        facade.AddForce(new Vector3(1f, 2f, 3f));
        Assert.Equal(new Vector2(1f, 2f), body.LastForce);
        // Called without a mode, the force reaches the body as mode 0, replacing the 1 left by the
        // impulse above.
        Assert.Equal(0, body.LastMode);
    }

    [Fact]
    public void BothBodiesOnOneObjectAreReportedAndTheFlatOneWins()
    {
        var facade = _world.Build(() =>
        {
            var go = new GameObject("Confused");
            go.AddComponent<Rigidbody>();
            go.AddComponent<PlanarBody>();
            return go.AddComponent<SingleRigidbody>();
        });

        Assert.True(facade.Is2D);
        // The conflict is logged rather than thrown, so the facade stays usable and fronts the 2D
        // body.
        Assert.Contains(_world.Errors, e => e.Contains("both a 3D and a 2D rigid body"));
    }

    [Fact]
    public void ARigidBodyIsFrontedAsItIs()
    {
        var (facade, body) = _world.Build(() =>
        {
            var go = new GameObject("Car");
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 1000f;
            return (go.AddComponent<SingleRigidbody>(), rb);
        });
        facade.Velocity = new Vector3(1f, 2f, 3f);
        facade.Rotation = Quaternions.Euler(0f, 90f, 0f);

        Assert.False(facade.Is2D);
        Assert.Same(body, facade.Rigidbody3D);
        Assert.Equal(new Vector3(1f, 2f, 3f), body.Velocity);
        // Reading back through the facade as well shows that both directions reach the same 3D
        // body.
        Assert.Equal(new Vector3(1f, 2f, 3f), facade.Velocity);
        Assert.Equal(90f, Quaternions.ToEuler(facade.Rotation).Y, 2);
    }
}
