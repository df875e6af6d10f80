namespace Platform.Physics;

/// <summary>One point of a contact between two colliders, seen from <see cref="ThisCollider"/>.</summary>
public struct ContactPoint
{
    /// <summary>World position of the contact.</summary>
    public Vector3 Point;

    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal;

    public Collider ThisCollider;
    public Collider OtherCollider;

    /// <summary>Distance between the surfaces; negative while they overlap.</summary>
    public float Separation;

    /// <summary>Impulse the solver applied to this collider's body at this point during the step (N s).</summary>
    public Vector3 Impulse;
}
