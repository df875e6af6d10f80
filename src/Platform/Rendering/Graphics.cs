using Platform.Core;

namespace Platform.Rendering;

/// <summary>Immediate draws that are not renderers in the scene: instanced meshes queued for the current frame's cameras.</summary>
public static partial class Graphics
{
    /// <summary>The most matrices one instanced call takes.</summary>
    public const int MaxInstancesPerCall = 1023;

    private static readonly List<InstancedDraw> s_pending = new();
    private static readonly List<InstancedDraw> s_spare = new();
    private static int s_frame = -1;

    static Graphics() => EngineLoop.AddResetHook(() =>
    {
        s_pending.Clear();
        s_spare.Clear();
        s_frame = -1;
    });

    /// <summary>The instanced calls made so far this frame (what the next render draws).</summary>
    public static IReadOnlyList<InstancedDraw> Pending
    {
        get
        {
            DropStale();
            return s_pending;
        }
    }

    /// <summary>
    /// Draws a mesh part once per matrix in this frame's render, for every camera that sees the layer. The matrices and the
    /// block are copied, so the caller may reuse both at once. More than MaxInstancesPerCall matrices is a caller error.
    /// </summary>
    public static void DrawMeshInstanced(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Matrix4x4> matrices,
        MaterialPropertyBlock? properties = null, int layer = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if (matrices.Length > MaxInstancesPerCall)
            throw new ArgumentOutOfRangeException(nameof(matrices), $"An instanced call takes at most {MaxInstancesPerCall} matrices, not {matrices.Length}.");
        if (matrices.Length == 0 || (uint)subMesh >= (uint)Math.Max(1, mesh.SubMeshCount)) return;
        DropStale();
        InstancedDraw draw;
        if (s_spare.Count > 0)
        {
            draw = s_spare[^1];
            s_spare.RemoveAt(s_spare.Count - 1);
        }
        else draw = new InstancedDraw();
        draw.Set(mesh, subMesh, material, matrices, properties, layer);
        s_pending.Add(draw);
    }

    /// <summary>After the frame's render: the calls are spent.</summary>
    internal static void EndFrame()
    {
        s_spare.AddRange(s_pending);
        s_pending.Clear();
    }

    // Calls from an earlier frame that no render consumed (no camera yet) never pile up.
    private static void DropStale()
    {
        int frame = Time.FrameCount;
        if (frame == s_frame) return;
        s_frame = frame;
        EndFrame();
    }
}
