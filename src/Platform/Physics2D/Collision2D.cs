using Platform.Core;

namespace Platform.Physics2D;

/// <summary>
/// What a 2D collision callback hears: the other collider and body, this collider, the velocity of this side
/// relative to the other when they met, and the contact points. The object is reused; copy what you keep.
/// </summary>
public sealed class Collision2D
{
    internal ContactPoint2D[] Buffer = new ContactPoint2D[2];

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;

    /// <summary>The other body, or null for a static collider.</summary>
    public Rigidbody2D? Rigidbody { get; internal set; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>This side's velocity minus the other's at the contact points when the contact began.</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    public int ContactCount { get; internal set; }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return Buffer[index];
    }
}
