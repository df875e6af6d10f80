/*
 * Packs a platform mesh into Raylib meshes with 16-bit indices and later rewrites their vertex
 * data in place. Upload goes through each sub-mesh's triangles, renumbers their vertices from 0
 * for each chunk, and has Build allocate, fill and upload the chunk. The list of source vertices
 * behind each chunk is kept in the GpuMesh, and Refresh uses it to run the same Fill again.
 * Refresh fits only while the triangles, vertex count and LayoutOf bits equal those of the upload.
 * The scratch buffers are shared by all calls, so one instance cannot run two at once.
 */
using Raylib_cs;
using PlatformMesh = Platform.Rendering.Mesh;

namespace Platform.Desktop;

/// <summary>Turns a platform mesh into Raylib meshes on the GPU, splitting sub-meshes that exceed 16-bit indices.</summary>
internal sealed unsafe class MeshUploader
{
    /// <summary>
    /// Limits the distinct vertices in a chunk, so the highest local index is 65,534 and fits a
    /// ushort.
    /// </summary>
    private const int MaxVertices = ushort.MaxValue;

    /// <summary>
    /// Maps a source vertex to its index in the current chunk, or -1 when the chunk does not have
    /// it yet. It may be longer than the current mesh needs.
    /// </summary>
    private int[] _remap = [];
    private Vector3[] _normals = [];
    /// <summary>
    /// The reverse of _remap: the position is the chunk's vertex index and the value is the source
    /// vertex.
    /// </summary>
    private readonly List<int> _used = new();
    private readonly List<int> _indices = new();
    private readonly List<Raylib_cs.Mesh> _chunks = new();
    private readonly List<int[]> _chunkSources = new();

    /// <summary>Bits of the optional streams a mesh carries, to tell whether an in-place refresh fits its upload.</summary>
    public static int LayoutOf(PlatformMesh mesh)
    {
        int n = mesh.VertexCount;
        // A stream counts only when it has one entry per vertex; another length is treated as
        // absent. For a mesh with vertices, colours and uv alone give 1 | 2 = 3.
        return (mesh.Colors.Length == n ? 1 : 0) | (mesh.Uv.Length == n ? 2 : 0) | (mesh.Uv2.Length == n ? 4 : 0) | (mesh.Normals.Length == n ? 8 : 0);
    }

    /// <summary>Writes new vertex data into an upload whose triangles and vertex count are unchanged, without new GPU buffers.</summary>
    public void Refresh(PlatformMesh mesh, GpuMesh gpu)
    {
        int n = mesh.VertexCount;
        ReadOnlySpan<Vector3> normals = mesh.Normals;
        if (normals.Length != n)
        {
            if (_normals.Length < n) _normals = new Vector3[n];
            mesh.ComputeNormals(_normals);
            // The buffer may be left over from a larger mesh, so only the first n entries are
            // used.
            normals = _normals.AsSpan(0, n);
        }
        for (int s = 0; s < gpu.Parts.Length; s++)
        {
            for (int c = 0; c < gpu.Parts[s].Length; c++)
            {
                // This copies the struct, but its pointers still lead to the CPU arrays allocated
                // in Build. Fill overwrites those arrays and the calls below send them to the GPU.
                var rm = gpu.Parts[s][c];
                var sources = gpu.Sources[s][c];
                Fill(mesh, normals, rm, sources);
                int count = sources.Length;
                // The second argument is the buffer slot: 0 positions, 2 normals, 1 uv, 3 colours,
                // 5 uv2. Sizes are in bytes: 12 for three floats, 8 for two, 4 for a colour.
                Raylib.UpdateMeshBuffer(rm, 0, rm.Vertices, count * 12, 0);
                Raylib.UpdateMeshBuffer(rm, 2, rm.Normals, count * 12, 0);
                if (rm.TexCoords != null) Raylib.UpdateMeshBuffer(rm, 1, rm.TexCoords, count * 8, 0);
                if (rm.Colors != null) Raylib.UpdateMeshBuffer(rm, 3, rm.Colors, count * 4, 0);
                if (rm.TexCoords2 != null) Raylib.UpdateMeshBuffer(rm, 5, rm.TexCoords2, count * 8, 0);
            }
        }
        gpu.Version = mesh.Version;
    }

    /// <summary>Uploads every sub-mesh; invalid triangles are dropped with one logged error.</summary>
    public GpuMesh Upload(PlatformMesh mesh)
    {
        int n = mesh.VertexCount;
        if (_remap.Length < n) _remap = new int[n];
        Array.Fill(_remap, -1, 0, n);

        ReadOnlySpan<Vector3> normals = mesh.Normals;
        if (normals.Length != n)
        {
            // The lit shader needs a normal on every vertex; derive them rather than light the mesh wrongly.
            if (_normals.Length < n) _normals = new Vector3[n];
            mesh.ComputeNormals(_normals);
            normals = _normals.AsSpan(0, n);
        }

        int dropped = 0;
        var parts = new Raylib_cs.Mesh[mesh.SubMeshCount][];
        var sources = new int[parts.Length][][];
        for (int s = 0; s < parts.Length; s++)
        {
            _chunks.Clear();
            _chunkSources.Clear();
            var tris = mesh.GetIndices(s);
            int t = 0;
            // One or two indices left over at the end do not make a triangle and are ignored.
            while (t + 2 < tris.Length)
            {
                _used.Clear();
                _indices.Clear();
                for (; t + 2 < tris.Length; t += 3)
                {
                    int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                    // The cast to uint turns a negative index into a large number, so one
                    // comparison covers both ends of the range.
                    if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
                    {
                        dropped++;
                        continue;
                    }
                    // Counts the vertices this triangle would add, each once. For unseen vertices
                    // 7, 7, 9 the sum is 1 + 0 + 1 = 2.
                    int fresh = (_remap[a] < 0 ? 1 : 0) + (_remap[b] < 0 && b != a ? 1 : 0) + (_remap[c] < 0 && c != a && c != b ? 1 : 0);
                    // Leaves t on this triangle, so the next chunk starts with it. An empty chunk
                    // has room for any triangle, so the outer loop always moves on.
                    if (_used.Count + fresh > MaxVertices) break;
                    _indices.Add(Local(a));
                    _indices.Add(Local(b));
                    _indices.Add(Local(c));
                }
                // Nothing was collected if all the remaining triangles were dropped.
                if (_indices.Count > 0)
                {
                    _chunks.Add(Build(mesh, normals));
                    _chunkSources.Add(_used.ToArray());
                }
                // Resets only the entries this chunk touched, which restores the all -1 state the
                // next chunk needs without clearing n entries each time.
                foreach (int v in _used) _remap[v] = -1;
            }
            parts[s] = _chunks.ToArray();
            sources[s] = _chunkSources.ToArray();
        }
        if (dropped > 0)
            Log.Error($"Mesh '{mesh.Name}': {dropped} triangles point outside its {n} vertices and were not drawn.", mesh);
        return new GpuMesh(parts, sources, mesh.Version, mesh.TopologyVersion, n, LayoutOf(mesh));
    }

    /// <summary>
    /// Gives the vertex's index in the current chunk, adding it on first use. Triangles that share
    /// a vertex therefore share one uploaded copy, unless they fall in different chunks.
    /// </summary>
    private int Local(int vertex)
    {
        if (_remap[vertex] < 0)
        {
            _remap[vertex] = _used.Count;
            _used.Add(vertex);
        }
        return _remap[vertex];
    }

    private Raylib_cs.Mesh Build(PlatformMesh mesh, ReadOnlySpan<Vector3> normals)
    {
        int count = _used.Count;
        var vertices = mesh.Vertices;
        var uv = mesh.Uv.Length == vertices.Length ? mesh.Uv : null;
        var uv2 = mesh.Uv2.Length == vertices.Length ? mesh.Uv2 : null;
        var colors = mesh.Colors.Length == vertices.Length ? mesh.Colors : null;

        var rm = new Raylib_cs.Mesh { VertexCount = count, TriangleCount = _indices.Count / 3 };
        // Raylib frees these arrays itself when the mesh is unloaded, so they must come from its
        // own allocator.
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(_indices.Count * sizeof(ushort)));
        if (uv is not null) rm.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        if (uv2 is not null) rm.TexCoords2 = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        if (colors is not null) rm.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));

        // The span views the list's own storage, so _used must not grow while Fill runs.
        Fill(mesh, normals, rm, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_used));
        for (int i = 0; i < _indices.Count; i++) rm.Indices[i] = (ushort)_indices[i];
        // Passed by ref because Raylib stores the new buffer ids in the struct. The true asks for
        // dynamic buffers, which suits the later updates by Refresh.
        Raylib.UploadMesh(ref rm, true);
        return rm;
    }

    /// <summary>
    /// The allocated pointers decide which optional streams are written, not the mesh. A stream
    /// that was uploaded must therefore still have an entry for every vertex in used.
    /// </summary>
    private static void Fill(PlatformMesh mesh, ReadOnlySpan<Vector3> normals, Raylib_cs.Mesh rm, ReadOnlySpan<int> used)
    {
        int count = used.Length;
        var vertices = mesh.Vertices;
        var uv = rm.TexCoords != null ? mesh.Uv : null;
        var uv2 = rm.TexCoords2 != null ? mesh.Uv2 : null;
        var colors = rm.Colors != null ? mesh.Colors : null;
        for (int i = 0; i < count; i++)
        {
            int v = used[i];
            var p = vertices[v];
            rm.Vertices[i * 3] = p.X;
            rm.Vertices[i * 3 + 1] = p.Y;
            rm.Vertices[i * 3 + 2] = p.Z;
            var nrm = normals[v];
            rm.Normals[i * 3] = nrm.X;
            rm.Normals[i * 3 + 1] = nrm.Y;
            rm.Normals[i * 3 + 2] = nrm.Z;
            if (uv is not null)
            {
                rm.TexCoords[i * 2] = uv[v].X;
                rm.TexCoords[i * 2 + 1] = uv[v].Y;
            }
            if (uv2 is not null)
            {
                rm.TexCoords2[i * 2] = uv2[v].X;
                rm.TexCoords2[i * 2 + 1] = uv2[v].Y;
            }
            if (colors is not null)
            {
                Color32 c = colors[v];
                rm.Colors[i * 4] = c.r;
                rm.Colors[i * 4 + 1] = c.g;
                rm.Colors[i * 4 + 2] = c.b;
                rm.Colors[i * 4 + 3] = c.a;
            }
        }
    }
}
