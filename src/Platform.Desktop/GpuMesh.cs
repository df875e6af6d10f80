namespace Platform.Desktop;

/// <summary>A mesh's uploaded copy: per sub-mesh, one or more Raylib meshes of at most 65,535 vertices each.</summary>
internal sealed class GpuMesh
{
    public GpuMesh(Raylib_cs.Mesh[][] parts, int version)
    {
        Parts = parts;
        Version = version;
    }

    public Raylib_cs.Mesh[][] Parts { get; }
    public int Version { get; }
    public int LastUsedFrame { get; set; }
}
