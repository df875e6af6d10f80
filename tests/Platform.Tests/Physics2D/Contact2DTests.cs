/*
 * Checks what colliders report about each other: enter, exit and trigger callbacks, layer
 * filtering, touch tests and box queries. The callback tests add a Listener to the falling ball
 * and read what it recorded once the world has run. The other tests ask the colliders or the
 * static physics class directly, after at least one step. Scene2D supplies the ground, boxes and
 * balls, with layers given as plain numbers that become bits in a mask.
 */
using Platform.Core;
using Platform.Physics2D;
using Platform.Testing;

namespace Platform.Tests.Physics2D;

public sealed class Contact2DTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Heard keeps events in the order they arrive, while the other fields are overwritten by each
    /// collision enter and so describe the latest one.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        public Vector2 EnterVelocity;
        public Collider2D? Other;
        public Vector2 Normal;

        protected internal override void OnCollisionEnter2D(Collision2D collision)
        {
            Heard.Add("enter " + collision.Collider.Name);
            EnterVelocity = collision.RelativeVelocity;
            Other = collision.Collider;
            // A collision may carry no contact points, in which case Normal keeps its earlier
            // value.
            if (collision.ContactCount > 0) Normal = collision.GetContact(0).Normal;
        }

        protected internal override void OnCollisionExit2D(Collision2D collision) => Heard.Add("exit " + collision.Collider.Name);

        protected internal override void OnTriggerEnter2D(Collider2D other) => Heard.Add("trigger " + other.Name);
    }

    [Fact]
    public void CollisionEnterReportsTheOtherColliderAndTheImpactSpeed()
    {
        var ground = Scene2D.Ground();
        var ball = Scene2D.Ball(new Vector3(0f, 5.5f, 0f));
        var listener = ball.GameObject.AddComponent<Listener>();
        Assert.True(_world.RunUntil(() => listener.Heard.Count > 0, 3f));
        Assert.Equal("enter Ground", listener.Heard[0]);
        Assert.Same(ground, listener.Other);
        // Dropped from 5 m: about √(2 g h) ≈ 9.9 m/s downward, relative to the ground.
        Assert.InRange(listener.EnterVelocity.Y, -10.5f, -9.2f);
        // The normal seen by the ball points up, from the ground toward the ball.
        Assert.InRange(listener.Normal.Y, 0.99f, 1.01f);
        _world.Run(1f);
        // Lying on the ground for another second must add no further entry, neither a repeated
        // enter nor an exit.
        Assert.Single(listener.Heard);

        // At 8 m/s upward the ball is well clear of the ground after 0.2 s, so the exit is the
        // last entry.
        ball.Velocity = new Vector2(0f, 8f);
        _world.Run(0.2f);
        Assert.Equal("exit Ground", listener.Heard[^1]);
    }

    [Fact]
    public void TriggersReportOverlapsWithoutStopping()
    {
        var gate = new GameObject("Gate");
        gate.Transform.Position = new Vector3(0f, 2f, 0f);
        var box = gate.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(4f, 0.5f);
        box.IsTrigger = true;
        Scene2D.Ground();
        var ball = Scene2D.Ball(new Vector3(0f, 4f, 0f));
        var listener = ball.GameObject.AddComponent<Listener>();
        // The gate spans y = 1.75 to 2.25, between the ball's start and the ground, so reaching a
        // rest height of 0.5 proves the ball passed through.
        _world.Run(2f);
        Assert.Contains("trigger Gate", listener.Heard);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void LayersAreCategoriesAndTheSharedMatrixLetsABoxFallThrough()
    {
        Scene2D.Ground(layer: 8);
        var kept = Scene2D.Box(new Vector3(-3f, 2f, 0f), layer: 0);
        var ghost = Scene2D.Box(new Vector3(3f, 2f, 0f), layer: 9);
        // The full name is needed because inside this namespace a bare Physics2D means the
        // namespace Platform.Tests.Physics2D, not the class.
        Platform.Physics2D.Physics2D.IgnoreLayerCollision(8, 9);
        _world.Run(2f);
        Assert.InRange(kept.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(ghost.Transform.Position.Y < -3f, "the ignored layer falls through");

        Platform.Physics2D.Physics2D.IgnoreLayerCollision(8, 9, false);
        // The new box starts at x = 6, away from the column the ghost fell through, and lands now
        // that the pair collides again.
        var second = Scene2D.Box(new Vector3(6f, 2f, 0f), layer: 9);
        _world.Run(2f);
        Assert.InRange(second.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void TouchingTestSeesTheGroundAndTheLayerMask()
    {
        var ground = Scene2D.Ground(layer: 8);
        var ball = Scene2D.Ball(new Vector3(0f, 3f, 0f));
        var circle = ball.GetComponent<CircleCollider2D>()!;
        _world.Step();
        Assert.False(circle.IsTouchingLayers());
        _world.Run(2f);
        Assert.True(circle.IsTouchingLayers());
        // The argument is a bit mask, not a layer number: layer 8 is 1 << 8 = 256.
        Assert.True(circle.IsTouchingLayers(1 << 8));
        Assert.False(circle.IsTouchingLayers(1 << 3));
        Assert.True(circle.IsTouching(ground));
    }

    [Fact]
    public void OverlapBoxAllFindsCollidersInATurnedBoxOnTheMask()
    {
        var a = Scene2D.Box(new Vector3(0f, 0f, 0f), layer: 0).GetComponent<BoxCollider2D>()!;
        var b = Scene2D.Box(new Vector3(3f, 3f, 0f), layer: 5).GetComponent<BoxCollider2D>()!;
        var far = Scene2D.Box(new Vector3(3f, -3f, 0f), layer: 0).GetComponent<BoxCollider2D>()!;
        // Without gravity the boxes stay where they were placed during the step that precedes the
        // queries.
        foreach (var c in new[] { a, b, far }) c.AttachedRigidbody!.GravityScale = 0f;
        _world.Step();
        // A thin box from the origin toward (3, 3): turned by 45° it reaches both a and b but not far.
        var hits = Platform.Physics2D.Physics2D.OverlapBoxAll(new Vector2(1.5f, 1.5f), new Vector2(4.5f, 0.2f), 45f);
        Assert.Contains(a, hits);
        Assert.Contains(b, hits);
        Assert.DoesNotContain(far, hits);
        // Unturned, the strip covers only y = 1.4 to 1.6, between the top of a at 0.5 and the
        // bottom of b at 2.5.
        var unturned = Platform.Physics2D.Physics2D.OverlapBoxAll(new Vector2(1.5f, 1.5f), new Vector2(4.5f, 0.2f), 0f);
        Assert.Empty(unturned);
        var masked = Platform.Physics2D.Physics2D.OverlapBoxAll(new Vector2(1.5f, 1.5f), new Vector2(4.5f, 0.2f), 45f, 1 << 5);
        Assert.Equal(new Collider2D[] { b }, masked);
    }
}
