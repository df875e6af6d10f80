using Platform.Core;

namespace Platform.Rendering;

/// <summary>Holds the mesh that the object's MeshRenderer draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The shared mesh; several objects may show the same one.</summary>
    public Mesh? Mesh { get; set; }
}
