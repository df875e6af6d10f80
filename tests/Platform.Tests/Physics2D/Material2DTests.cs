/*
 * Checks that friction and bounciness in a PhysicsMaterial2D shape how bodies slide and rebound,
 * and that colliders share a material by reference. The sliding tests place boxes on a wide
 * ground, give them 5 m/s and measure the distance after 2 s. The boxes start far apart because
 * they live in the same world.
 */
using Platform.Physics2D;
using Platform.Testing;

namespace Platform.Tests.Physics2D;

public sealed class Material2DTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Needs a ground with its top at y = 0 already in place, since the box is set down at its rest
    /// height. Returns the signed distance along x from the start.
    /// </summary>
    private float SlideDistance(PhysicsMaterial2D material, float x)
    {
        var box = Scene2D.Box(new Vector3(x, 0.5f, 0f), material: material);
        _world.Step();
        box.Velocity = new Vector2(5f, 0f);
        _world.Run(2f);
        return box.Position.X - x;
    }

    [Fact]
    public void FrictionDecidesHowFarABoxSlides()
    {
        var shared = new PhysicsMaterial2D(1f, 0f);
        Scene2D.Ground(width: 400f, material: shared);
        float grippy = SlideDistance(new PhysicsMaterial2D(1f, 0f), -100f);
        float icy = SlideDistance(new PhysicsMaterial2D(0f, 0f), 50f);
        // Sliding at 5 m/s against μ = 1 stops in v² / (2 μ g) ≈ 1.3 m; ice keeps going.
        Assert.InRange(grippy, 0.9f, 1.7f);
        // Without friction the box would cover 5 · 2 = 10 m, so 9 m shows that a box with zero
        // friction slides freely even on ground with friction 1.
        Assert.True(icy > 9f, $"ice slides on, went {icy}");
    }

    [Fact]
    public void ASharedMaterialChangeReachesEveryUserAndACopyStaysApart()
    {
        Scene2D.Ground(width: 400f, material: new PhysicsMaterial2D(1f, 0f));
        var tyre = new PhysicsMaterial2D(1f, 0f);
        var a = Scene2D.Box(new Vector3(-100f, 0.5f, 0f), material: tyre);
        var b = Scene2D.Box(new Vector3(0f, 0.5f, 0f), material: tyre);
        var own = Scene2D.Box(new Vector3(100f, 0.5f, 0f), material: tyre);
        // The copy is taken while friction is still 1, so the later change to tyre must not reach
        // it.
        own.GetComponent<BoxCollider2D>()!.SharedMaterial = tyre.Clone();
        _world.Run(0.5f);
        tyre.Friction = 0f;
        foreach (var box in new[] { a, b, own }) box.Velocity = new Vector2(5f, 0f);
        _world.Run(2f);
        Assert.True(a.Position.X + 100f > 9f);
        Assert.True(b.Position.X > 9f);
        Assert.InRange(own.Position.X - 100f, 0.9f, 1.7f);
    }

    [Theory]
    [InlineData(0f, 0f, 0.3f)]
    [InlineData(1f, 3f, 5.2f)]
    public void BouncinessDecidesTheRebound(float bounciness, float minHeight, float maxHeight)
    {
        var bouncy = new PhysicsMaterial2D(0.4f, bounciness);
        Scene2D.Ground(material: bouncy);
        var ball = Scene2D.Ball(new Vector3(0f, 5.5f, 0f), material: bouncy);
        // Let it land, then take the highest point of the next second.
        Assert.True(_world.RunUntil(() => ball.Velocity.Y > 0.5f || ball.Position.Y < 0.6f, 3f));
        float top = 0f;
        // Measures the gap under the ball, whose radius is 0.5. A full rebound at about 9.9 m/s
        // peaks after 1.0 s, inside these 60 steps of 0.02 s.
        for (int i = 0; i < 60; i++) { _world.Step(); top = MathF.Max(top, ball.Position.Y - 0.5f); }
        Assert.InRange(top, minHeight, maxHeight);
    }
}
