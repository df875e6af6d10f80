namespace Platform.Physics2D;

/// <summary>One point of a 2D contact in world x-y, with the normal pointing from the other collider toward this one.</summary>
public struct ContactPoint2D
{
    public Vector2 Point;
    public Vector2 Normal;
    public Collider2D Collider;
    public Collider2D OtherCollider;
}
