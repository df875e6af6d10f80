namespace Platform.Desktop;

/// <summary>A mesh's uploaded copy: per sub-mesh, one or more Raylib meshes of at most 65,535 vertices each, with the source vertex of every GPU vertex.</summary>
internal sealed class GpuMesh
{
    public GpuMesh(Raylib_cs.Mesh[][] parts, int[][][] sources, int version, int topologyVersion, int vertexCount, int layout)
    {
        Parts = parts;
        Sources = sources;
        Version = version;
        TopologyVersion = topologyVersion;
        VertexCount = vertexCount;
        Layout = layout;
    }

    public Raylib_cs.Mesh[][] Parts { get; }

    /// <summary>Per sub-mesh and chunk, the platform mesh's vertex index behind each uploaded vertex.</summary>
    public int[][][] Sources { get; }

    public int Version { get; set; }
    public int TopologyVersion { get; }
    public int VertexCount { get; }

    /// <summary>Which optional streams (colours, uv, uv2) were uploaded, as bits.</summary>
    public int Layout { get; }

    public int LastUsedFrame { get; set; }
}
