/*
 * Draws the skid strips of many owners into a single mesh. The static UpdateSkid filters points
 * and queues them under the owner's instance id, and Update turns the queue into vertex pairs,
 * joining each to its group's previous pair. Update then drops expired pairs from the front, fades
 * the ageing ones, renumbers what pointed past the removed vertices and uploads the mesh if
 * anything changed. Vertices, colours, uvs and add times are parallel lists in age order, so they
 * must grow and shrink together.
 */
using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>The older skid-mark service: any number of owners draw strips into one shared mesh through static calls; pairs fade from 2 s and go at 5 s.</summary>
public sealed partial class SkidMarksManager : Behaviour
{
    public const float MIN_DIST = 0.1f;
    public const float MAX_TIME = 5f;
    public const float FADE_OUT_LENGTH = 3f;

    internal static SkidMarksManager? instance;

    internal bool initialized;
    internal readonly Dictionary<int, MarkGroup> marks = new();
    /// <summary>
    /// One entry per pair, not per vertex: entry p times vertices 2p and 2p + 1.
    /// </summary>
    internal readonly List<float> vertsAddedTime = new();
    internal readonly List<Queue> queues = new();
    internal MeshFilter? meshFilter;

    private readonly List<Vector3> _vertices = new();
    private readonly List<int> _triangles = new();
    private readonly List<Color32> _colors = new();
    private readonly List<Vector2> _uvs = new();

    static SkidMarksManager() => EngineLoop.AddResetHook(() => instance = null);

    /// <summary>The shared mesh, once made.</summary>
    public Mesh? Mesh => meshFilter?.Mesh;

    /// <summary>Makes sure the shared instance and its mesh object exist.</summary>
    public static void Initialize()
    {
        if (instance is null || instance.IsDestroyed)
            instance = new GameObject("skid_marks_manager").AddComponent<SkidMarksManager>();
        if (instance.initialized) return;
        // Set before the mesh object is built, so later calls return early and only one is made.
        instance.initialized = true;
        var go = new GameObject("skid_marks");
        instance.meshFilter = go.AddComponent<MeshFilter>();
        instance.meshFilter.Mesh = new Mesh("Skid Marks");
        go.AddComponent<MeshRenderer>().SharedMaterial = Platform.Core.Resources.Load<Material>("Skid Marks") ?? SharedMaterial();
    }

    private static Material SharedMaterial()
    {
        var m = new Material("Unlit") { Name = "Skid Marks", Transparent = true, DoubleSided = true };
        m.SetColor("_BaseColor", new Color(0f, 0f, 0f, 1f));
        return m;
    }

    /// <summary>Queues a point of the owner's strip; a value of 0 ends it.</summary>
    public static void UpdateSkid(Object owner, Vector3 point, Vector3 velocity, float value, float width)
    {
        Initialize();
        var self = instance!;
        int key = owner.InstanceId;
        self.marks.TryGetValue(key, out var group);
        // Ending removes the group at once, so its points still in the queue are skipped by Update
        // unless the owner starts a new group first.
        if (value == 0f)
        {
            if (group is not null) self.marks.Remove(key);
            return;
        }
        if (group is null) self.marks[key] = group = new MarkGroup();
        else if (group.lastPos is { } last)
        {
            float d = Vector3.Distance(last, point);
            // A jump this long is not bridged: the strip is dropped along with this point, and the
            // owner's next call starts a new one.
            if (d > 1000f)
            {
                self.marks.Remove(key);
                return;
            }
            // Measured from the last drawn point, not the last queued one, so points queued within
            // the same frame are not compared with each other.
            if (d < MIN_DIST) return;
        }
        self.queues.Add(new Queue { id = key, pos = point, vel = velocity, value = value, width = width });
    }

    /// <summary>Ends the owner's strip.</summary>
    public static void EndSkid(Object owner)
    {
        Initialize();
        instance!.marks.Remove(owner.InstanceId);
    }

    protected internal override void Start()
    {
        // A second manager destroys its own object and leaves the shared one in place.
        if (instance is not null && !instance.IsDestroyed && !ReferenceEquals(instance, this))
        {
            Object.Destroy(GameObject);
            return;
        }
        instance = this;
        Initialize();
    }

    protected internal override void Update()
    {
        var mesh = Mesh;
        if (mesh is null) return;
        bool changed = queues.Count > 0;
        float now = Time.CurrentTime;
        foreach (var q in queues)
        {
            if (!marks.TryGetValue(q.id, out var group)) continue;
            float l = group.lastPos is { } last ? Vector3.Distance(last, q.pos) : 0f;
            group.lastPos = q.pos;
            // While the mesh is empty its object moves to the new point, and vertices are stored
            // relative to it. It must stay put once vertices exist, or the marks already laid
            // would shift.
            if (_vertices.Count == 0) meshFilter!.Transform.Position = q.pos;
            var o = meshFilter!.Transform.Position;
            vertsAddedTime.Add(now);
            var side = Vector3.Cross(Vector3.UnitY, q.vel);
            float len = side.Length();
            side = len > 1e-5f ? side / len : Vector3.Zero;
            _vertices.Add(q.pos - o + side * (q.width / 2f));
            _vertices.Add(q.pos - o - side * (q.width / 2f));
            var c = new Color32(255, 255, 255, (byte)(int)(MathF.Min(q.value, 1f) * 255f));
            _colors.Add(c);
            _colors.Add(c);
            if (group.lastVert < 0)
            {
                _uvs.Add(new Vector2(0f, 1f));
                _uvs.Add(new Vector2(0f, 0f));
            }
            else
            {
                // k is the second vertex of the previous pair and n - 1 that of the new one. For a
                // strip's first two pairs at vertices 0 to 3, k = 1 and n = 4 give triangles 1, 3,
                // 0 and 2, 0, 3.
                int k = group.lastVert, n = _vertices.Count;
                _triangles.Add(k); _triangles.Add(n - 1); _triangles.Add(k - 1);
                _triangles.Add(n - 2); _triangles.Add(k - 1); _triangles.Add(n - 1);
                float u = _uvs[k].X, s = l / (q.value * 10f + 1f);
                // Takes whichever step lands nearer zero, so u does not grow with the strip's
                // length. From u = 0 with s = 0.2 the tie goes to -0.2, and the next equal step
                // returns to 0.
                float nu = MathF.Abs(u + s) < MathF.Abs(u - s) ? u + s : u - s;
                _uvs.Add(new Vector2(nu, 1f));
                _uvs.Add(new Vector2(nu, 0f));
            }
            group.lastVert = _vertices.Count - 1;
        }
        queues.Clear();

        int removed = 0;
        while (vertsAddedTime.Count > 0)
        {
            // Pairs are in age order, so the first one decides: past 5 s it is removed and the
            // next is checked, under 2 s nothing needs fading, and in between the fade walk runs
            // once and ends the loop.
            float age = now - vertsAddedTime[0];
            if (age > MAX_TIME)
            {
                vertsAddedTime.RemoveAt(0);
                _vertices.RemoveRange(0, 2);
                _colors.RemoveRange(0, 2);
                _uvs.RemoveRange(0, 2);
                removed += 2;
                continue;
            }
            if (age < MAX_TIME - FADE_OUT_LENGTH) break;
            // Fading pairs sit right after the removed ones; walk them until the first young pair.
            int pairs = vertsAddedTime.Count;
            for (int p = 0; p < pairs; p++)
            {
                float a = now - vertsAddedTime[p];
                if (a < MAX_TIME - FADE_OUT_LENGTH) break;
                // At age 3.5 s the ramp allows 127. Taking the minimum with the current alpha
                // means a faint mark stays as it is until the ramp falls below it, and never
                // brightens.
                byte alpha = (byte)(int)MathF.Min(_colors[p * 2].a, 255f * (1f - (a - (MAX_TIME - FADE_OUT_LENGTH)) / FADE_OUT_LENGTH));
                _colors[p * 2] = new Color32(255, 255, 255, alpha);
                _colors[p * 2 + 1] = new Color32(255, 255, 255, alpha);
            }
            changed = true;
            break;
        }

        if (removed > 0)
        {
            // Each six indices form one quad. A quad touching a removed vertex goes whole, and the
            // others shift down: with 2 removed, 3, 5, 2, 4, 2, 5 becomes 1, 3, 0, 2, 0, 3.
            for (int t = 0; t + 5 < _triangles.Count;)
            {
                bool old = false;
                for (int i = 0; i < 6; i++) old |= _triangles[t + i] < removed;
                if (old) { _triangles.RemoveRange(t, 6); continue; }
                for (int i = 0; i < 6; i++) _triangles[t + i] -= removed;
                t += 6;
            }
            var ended = new List<int>();
            foreach (var (key, group) in marks)
            {
                // The index is still the old one here, so a value below the removed count means
                // the strip's newest pair has gone and there is nothing left to join to.
                if (group.lastVert < removed) ended.Add(key);
                else group.lastVert -= removed;
            }
            foreach (int key in ended) marks.Remove(key);
            changed = true;
        }

        // A frame that adds, fades and removes nothing skips the upload.
        if (!changed) return;
        mesh.Clear();
        mesh.Vertices = _vertices.ToArray();
        var colors = new Color[_colors.Count];
        for (int i = 0; i < colors.Length; i++) colors[i] = _colors[i];
        mesh.Colors = colors;
        mesh.Uv = _uvs.ToArray();
        mesh.SetTriangles(_triangles.ToArray(), 0);
    }
}
