/*
 * Builds the ground, boxes and balls that the 2D physics tests share, each as a new game object
 * whose collider or body is returned. Box and Ball do their work inside a wake batch that closes
 * on return, so a caller gets a complete object and then advances the world itself.
 */
using Platform.Core;
using Platform.Physics2D;

namespace Platform.Tests.Physics2D;

/// <summary>Small 2D scenes built in code.</summary>
internal static class Scene2D
{
    public static BoxCollider2D Ground(float y = 0f, float width = 200f, PhysicsMaterial2D? material = null, int layer = 0)
    {
        var go = new GameObject("Ground") { Layer = layer };
        // y names the top surface: the slab is 1 m thick, so its centre lies half a metre lower.
        // It gets no rigidbody.
        go.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        var c = go.AddComponent<BoxCollider2D>();
        c.Size = new Vector2(width, 1f);
        c.SharedMaterial = material;
        return c;
    }

    public static Rigidbody2D Box(Vector3 position, float mass = 1f, Vector2? size = null, PhysicsMaterial2D? material = null, int layer = 0)
    {
        using var batch = WakeBatch.Begin();
        var go = new GameObject("Box") { Layer = layer };
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider2D>();
        // The position is the centre of the shape, so a default 1 × 1 box rests at 0.5 on a ground
        // at 0.
        c.Size = size ?? Vector2.One;
        c.SharedMaterial = material;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = mass;
        return rb;
    }

    public static Rigidbody2D Ball(Vector3 position, float radius = 0.5f, float mass = 1f, PhysicsMaterial2D? material = null)
    {
        using var batch = WakeBatch.Begin();
        var go = new GameObject("Ball");
        go.Transform.Position = position;
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.SharedMaterial = material;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = mass;
        return rb;
    }
}
