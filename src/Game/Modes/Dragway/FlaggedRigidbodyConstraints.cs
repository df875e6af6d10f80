namespace Quillmar.Pellux.Dragway;

/// <summary>Body constraints as scene flags; the values are the physics engine's own.</summary>
[Flags]
public enum FlaggedRigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = 14,
    FreezeRotation = 112,
    FreezeAll = 126,
}
