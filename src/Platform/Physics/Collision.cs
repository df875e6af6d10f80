using Platform.Core;

namespace Platform.Physics;

/// <summary>
/// What a collision callback receives about one pair of touching colliders, seen from the receiver's side.
/// The instance is reused between callbacks: read it during the callback, copy what must be kept.
/// </summary>
public sealed class Collision
{
    internal ContactPoint[] Buffer = new ContactPoint[4];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>The other collider's body object, or the collider's own object when it is static.</summary>
    public GameObject GameObject => Rigidbody is { } rb ? rb.GameObject : Collider.GameObject;

    /// <summary>Transform of <see cref="GameObject"/>.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>Velocity of the receiver relative to the other side at the contact, as it was before the step resolved it.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total impulse the solver applied to the receiver's side of this pair during the step (N s).</summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>Number of contact points (0 for an exit).</summary>
    public int ContactCount { get; internal set; }

    /// <summary>One contact point, 0 ≤ index &lt; ContactCount.</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return Buffer[index];
    }

    /// <summary>Copies the contact points into an array the caller keeps (allocates; use GetContact in hot code).</summary>
    public ContactPoint[] Contacts
    {
        get
        {
            var copy = new ContactPoint[ContactCount];
            Array.Copy(Buffer, copy, ContactCount);
            return copy;
        }
    }

    /// <summary>Copies the contact points into a caller's list; returns the count.</summary>
    public int GetContacts(List<ContactPoint> into)
    {
        into.Clear();
        for (int i = 0; i < ContactCount; i++) into.Add(Buffer[i]);
        return ContactCount;
    }
}
