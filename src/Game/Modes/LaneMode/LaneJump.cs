using Platform.Events;
using Platform.Physics2D;
using Platform.SharedValues;

namespace Quillmar.Vehicles;

/// <summary>
/// A lane-mode car's lane: its depth picks one of the lanes between the borders, and the car's whole tree goes on that
/// lane's 2D layer, so it only meets cars of its own lane. A move into a lane where a car overlaps it is refused: the car
/// is pushed back to its own lane within 0.1 s and both cars hear of the crash.
/// </summary>
[ExecutionOrder(400)]
public sealed class LaneJump : Behaviour
{
    /// <summary>How long a refused change takes to push the car back to the middle of its lane.</summary>
    public const float PushDuration = 0.1f;

    // Keyed by the whole layer name: two lane sets with different prefixes must not share layers.
    private static readonly Dictionary<string, int> _laneLayers = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_reportedMissing = new(StringComparer.Ordinal);

    static LaneJump() => EngineLoop.AddResetHook(() =>
    {
        _laneLayers.Clear();
        s_reportedMissing.Clear();
    });

    internal Reference<Vector2> _borders = new(new Vector2(-6f, 6f));
    internal int _laneCount = 4;
    internal string _prefix = "Lane";
    internal GameEvent<GameObject?> _onCrash = new();
    internal VehicleBounds? _vehicleBounds;
    internal Push _push;
    internal int _lane = -1;

    private readonly List<Rigidbody2D> _hitBodies = new();

    /// <summary>The lane the car holds, or −1 before it got one.</summary>
    public int Lane => _lane;

    /// <summary>Raised on a refused lane change, with the other car's object (null when the hit carries no lane component).</summary>
    public GameEvent<GameObject?> OnCrash => _onCrash;

    /// <summary>The car root: the object of its bounds.</summary>
    public Transform transform => _vehicleBounds?.Transform ?? Transform;

    /// <summary>A timed push in depth, back to the middle of a lane.</summary>
    public struct Push
    {
        public float time;
        public float force;
        public float duration;

        public Push(float duration, float current, float target)
        {
            time = Time.CurrentTime;
            this.duration = duration;
            force = duration > 0f ? (target - current) / duration : 0f;
        }
    }

    protected internal override void Awake() => _vehicleBounds ??= GetComponentInParent<VehicleBounds>();

    /// <summary>The lane of a depth: equal slices between the borders, lane 0 at the low one.</summary>
    public static int LaneOf(float z, Vector2 borders, int laneCount)
    {
        if (laneCount <= 0) return 0;
        float span = borders.Y - borders.X;
        float f = span == 0f ? 0f : Math.Clamp((z - borders.X) / span, 0f, 1f);
        return Math.Clamp((int)MathF.Floor(f * laneCount), 0, laneCount - 1);
    }

    /// <summary>The depth of a lane's middle.</summary>
    public static float LaneMiddle(int lane, Vector2 borders, int laneCount)
    {
        float w = (borders.Y - borders.X) / Math.Max(1, laneCount);
        return borders.X + w * lane + w / 2f;
    }

    /// <summary>The name of a lane's layer: the prefix and the lane number with at least two digits.</summary>
    public static string LayerName(string prefix, int lane) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1:D2}", prefix, lane);

    /// <summary>The layer index of a lane, or −1 when no layer has its name.</summary>
    public int LayerOf(int lane)
    {
        string name = LayerName(_prefix, lane);
        if (_laneLayers.TryGetValue(name, out int layer)) return layer;
        layer = LayerMask.NameToLayer(name);
        if (layer >= 0) _laneLayers[name] = layer;
        return layer;
    }

    protected internal override void FixedUpdate()
    {
        var root = transform;
        var borders = _borders.Value;
        var p = root.Position;
        // Depth is world z here: the side-view car's own z axis points along the road.
        if (Time.CurrentTime - _push.time < _push.duration) p.Z += _push.force * Time.FixedDeltaTime;
        p.Z = Math.Clamp(p.Z, MathF.Min(borders.X, borders.Y), MathF.Max(borders.X, borders.Y));
        if (p != root.Position) root.Position = p;

        int lane = LaneOf(p.Z, borders, _laneCount);
        if (lane == _lane) return;
        int layer = LayerOf(lane);
        string name = LayerName(_prefix, lane);
        if (layer < 0)
        {
            // Once per layer name: the car may sit in that lane for many steps.
            if (s_reportedMissing.Add(name)) Log.Error("Layer " + name + " not found", this);
            return;
        }
        if (!CheckLane(layer)) return;
        _lane = lane;
        SetLayer(root, layer);
    }

    /// <summary>Whether the car may enter the lane on a layer; on a refusal it starts the push back and reports the crash to both cars.</summary>
    public bool CheckLane(int layer)
    {
        var root = transform;
        var (centre, size, angle) = LaneBox(root, _vehicleBounds);
        var hits = Physics2D.OverlapBoxAll(centre, size, angle, 1 << layer);
        _hitBodies.Clear();
        bool refused = false;
        foreach (var hit in hits)
        {
            var body = hit.AttachedRigidbody;
            if (body is null || body.Transform.IsChildOf(root)) continue;
            refused = true;
            if (!_hitBodies.Contains(body)) _hitBodies.Add(body);
        }
        if (!refused) return true;

        var borders = _borders.Value;
        int back = _lane < 0 ? LaneOf(root.Position.Z, borders, _laneCount) : _lane;
        _push = new Push(PushDuration, root.Position.Z, LaneMiddle(back, borders, _laneCount));
        GameObject? first = null;
        foreach (var body in _hitBodies)
            if (body.GetComponentInChildren<LaneJump>() is not null) { first = body.GameObject; break; }
        _onCrash.Invoke(first);
        // Each car once, however many of its colliders the box touched.
        foreach (var body in _hitBodies)
            body.GetComponentInChildren<LaneJump>()?._onCrash.Invoke(root.GameObject);
        return false;
    }

    /// <summary>The car's box in the 2D plane: centre, size along its own length and height, and its turn about z in degrees.</summary>
    public static (Vector2 centre, Vector2 size, float angle) LaneBox(Transform root, VehicleBounds? bounds)
    {
        var b = bounds?.Bounds ?? default;
        var p = root.Position;
        var centre3 = bounds is null ? p : root.TransformPoint(b.center);
        float angle = root.GetComponent<Rigidbody2D>() is { } body ? body.Rotation : 0f;
        // The box spans the car as it stands before its turn about z, which the query applies itself.
        var m = Matrix4x4.CreateFromQuaternion(root.Rotation) * Matrix4x4.CreateRotationZ(-angle * Mathf.Deg2Rad);
        var s = root.LossyScale;
        var e = b.extents * s;
        float ex = MathF.Abs(m.M11 * e.X) + MathF.Abs(m.M21 * e.Y) + MathF.Abs(m.M31 * e.Z);
        float ey = MathF.Abs(m.M12 * e.X) + MathF.Abs(m.M22 * e.Y) + MathF.Abs(m.M32 * e.Z);
        return (new Vector2(centre3.X, centre3.Y), new Vector2(2f * ex, 2f * ey), angle);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
