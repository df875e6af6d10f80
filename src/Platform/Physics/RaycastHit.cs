using Platform.Core;

namespace Platform.Physics;

/// <summary>What a ray or shape cast hit.</summary>
public struct RaycastHit
{
    /// <summary>World position of the hit.</summary>
    public Vector3 Point;

    /// <summary>Surface normal of the hit collider at the hit point.</summary>
    public Vector3 Normal;

    /// <summary>Distance travelled along the cast.</summary>
    public float Distance;

    /// <summary>Texture coordinate at the hit point, for a mesh collider given texture coordinates; zero otherwise.</summary>
    public Vector2 TextureCoord;

    /// <summary>The mesh triangle hit (index into the collider's triangle list / 3), or -1 when the collider is not a triangle mesh.</summary>
    public int TriangleIndex;

    /// <summary>The collider hit; null for a miss.</summary>
    public Collider? Collider;

    /// <summary>The body the collider belongs to, or null for a static collider.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The transform of the hit collider's body, or of the collider itself when static.</summary>
    public readonly Transform? Transform => Rigidbody is { } rb ? rb.Transform : Collider?.Transform;
}
