using Platform.Physics;

namespace Quillmar.Pellux.Dragway;

public static class FlaggedRigidbodyConstraintsExtensions
{
    /// <summary>The engine's constraint flags of the same value.</summary>
    public static RigidbodyConstraints ToRigidbodyConstraints(this FlaggedRigidbodyConstraints constraints) =>
        (RigidbodyConstraints)(int)constraints;
}
