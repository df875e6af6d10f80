using Platform.Input;

namespace Quillmar.Vehicles;

/// <summary>
/// The game's debug drawing, off by default: components that implement <see cref="IDebugDrawable"/> and
/// register draw world lines and screen shapes once per frame while it is on, and the <see cref="DebugOverlay"/>
/// shows them. F3 switches it. What the editor of the original tools drew as gizmos is drawn here.
/// </summary>
public static class DebugDraw
{
    /// <summary>The key that switches debug drawing.</summary>
    public const Key ToggleKey = Key.F3;

    private static readonly List<IDebugDrawable> s_drawables = new();
    private static readonly List<DebugLine> s_lines = new();
    private static readonly List<DebugQuad> s_quads = new();
    private static readonly List<DebugLabel> s_labels = new();

    static DebugDraw() => EngineLoop.AddResetHook(Reset);

    /// <summary>Whether debug drawing (and the overlay) is on.</summary>
    public static bool Enabled { get; set; }

    /// <summary>The colour of the lines drawn next, as a gizmo colour is.</summary>
    public static Color Color { get; set; } = Color.white;

    public static IReadOnlyList<DebugLine> Lines => s_lines;
    public static IReadOnlyList<DebugQuad> Quads => s_quads;
    public static IReadOnlyList<DebugLabel> Labels => s_labels;

    public static void Register(IDebugDrawable drawable)
    {
        if (!s_drawables.Contains(drawable)) s_drawables.Add(drawable);
    }

    public static void Unregister(IDebugDrawable drawable) => s_drawables.Remove(drawable);

    public static void DrawLine(Vector3 from, Vector3 to) => DrawLine(from, to, Color);

    public static void DrawLine(Vector3 from, Vector3 to, Color color)
    {
        if (!Enabled || !IsFinite(from) || !IsFinite(to)) return;
        s_lines.Add(new DebugLine(from, to, color));
    }

    /// <summary>An upright wire box of a full size.</summary>
    public static void DrawWireCube(Vector3 center, Vector3 size) => DrawWireBox(center, Quaternion.Identity, size, Color);

    /// <summary>A wire box of a full size, turned as given.</summary>
    public static void DrawWireBox(Vector3 center, Quaternion rotation, Vector3 size, Color color)
    {
        if (!Enabled) return;
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = center + Vector3.Transform(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), rotation);
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) DrawLine(c[i], c[i | bit], color);
    }

    public static void DrawWireSphere(Vector3 center, float radius, Color color)
    {
        if (!Enabled) return;
        var previous = Color;
        Color = color;
        GizmosUtility.DrawCircle(center, Quaternion.Identity, radius, 20);
        GizmosUtility.DrawCircle(center, Quaternions.Euler(90f, 0f, 0f), radius, 20);
        GizmosUtility.DrawCircle(center, Quaternions.Euler(0f, 90f, 0f), radius, 20);
        Color = previous;
    }

    public static void DrawQuad(in DebugQuad quad)
    {
        if (Enabled) s_quads.Add(quad);
    }

    public static void DrawLabel(in DebugLabel label)
    {
        if (Enabled) s_labels.Add(label);
    }

    /// <summary>Starts a frame: forgets the last frame's drawing and asks every registered drawable to draw.</summary>
    public static void BeginFrame()
    {
        s_lines.Clear();
        s_quads.Clear();
        s_labels.Clear();
        if (!Enabled) return;
        for (int i = 0; i < s_drawables.Count; i++)
        {
            var d = s_drawables[i];
            try
            {
                d.DrawDebug();
            }
            catch (Exception e)
            {
                Log.Exception(e, d as Object);
            }
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static void Reset()
    {
        Enabled = false;
        Color = Color.white;
        s_drawables.Clear();
        s_lines.Clear();
        s_quads.Clear();
        s_labels.Clear();
    }
}
