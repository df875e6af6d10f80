using Platform.UI;

namespace Quillmar.Highway.Shutoko;

/// <summary>
/// The map panel: world positions map onto it through three reference objects and their icon positions, and the panel
/// turns and shifts so the player's icon stays at its pivot, heading up.
/// </summary>
[ExecutionOrder(0)]
public sealed class Minimap : Behaviour
{
    [Serializable]
    public struct ItemData
    {
        public int _id;
        public bool _player;
        public RectTransform? _template;
    }

    public struct InstanceData
    {
        public RectTransform _instance;
        public bool _player;
    }

    /// <summary>The minimap that woke last.</summary>
    public static Minimap? Instance { get; private set; }

    static Minimap() => EngineLoop.AddResetHook(() => Instance = null);

    internal RectTransform? minimapRectTransform;
    internal Transform? worldPoint1, worldPoint2, worldPoint3;
    internal Vector2 rectPoint1 = new(0.1f, 0.1f), rectPoint2 = new(0.9f, 0.1f), rectPoint3 = new(0.5f, 0.9f);
    internal ItemData[] _itemsData = [];
    internal readonly Dictionary<MinimapItem, InstanceData> _intances = new();

    /// <summary>The icon of an item shown now, or null.</summary>
    public RectTransform? IconOf(MinimapItem item) => _intances.TryGetValue(item, out var d) ? d._instance : null;

    protected internal override void Awake() => Instance = this;

    /// <summary>The barycentric weights (u, v, w) of p in the triangle (a, b, c).</summary>
    public static Vector3 Barycentric(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var e = b - a;
        var f = c - a;
        var g = p - a;
        float ee = Vector2.Dot(e, e), ef = Vector2.Dot(e, f), ff = Vector2.Dot(f, f);
        float ge = Vector2.Dot(g, e), gf = Vector2.Dot(g, f);
        float den = ee * ff - ef * ef;
        float v = (ff * ge - ef * gf) / den;
        float w = (ee * gf - ef * ge) / den;
        return new Vector3(1f - v - w, v, w);
    }

    /// <summary>The icon position of a world position (its height plays no part).</summary>
    public Vector2 WorldToMinimap(Vector3 world)
    {
        if (worldPoint1 is null || worldPoint2 is null || worldPoint3 is null) return Vector2.Zero;
        var weights = Barycentric(Flat(world), Flat(worldPoint1.Position), Flat(worldPoint2.Position), Flat(worldPoint3.Position));
        return weights.X * rectPoint1 + weights.Y * rectPoint2 + weights.Z * rectPoint3;
    }

    /// <summary>The world position of an icon position (exact when the icon triangle's sides run along the axes).</summary>
    public Vector3 MinimapToWorld(Vector2 icon)
    {
        if (worldPoint1 is null || worldPoint2 is null || worldPoint3 is null) return Vector3.Zero;
        float sx = (icon.X - rectPoint1.X) / (rectPoint2.X - rectPoint1.X);
        float sy = (icon.Y - rectPoint1.Y) / (rectPoint3.Y - rectPoint1.Y);
        var p1 = worldPoint1.Position;
        return p1 + (worldPoint2.Position - p1) * sx + (worldPoint3.Position - p1) * sy;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public void Register(GameObject sceneObject)
    {
        if (sceneObject.GetComponent<MinimapItem>() is { } item) Register(item);
    }

    public void Unregister(GameObject sceneObject)
    {
        if (sceneObject.GetComponent<MinimapItem>() is { } item) Unregister(item);
    }

    /// <summary>Shows an item's icon, made from the template of its kind.</summary>
    public void Register(MinimapItem item)
    {
        if (_intances.ContainsKey(item))
        {
            Log.Error($"Minimap item '{item.GameObject.Name}' is already registered.", this);
            return;
        }
        int kind = Array.FindIndex(_itemsData, d => d._id == item.ID);
        if (kind < 0 || _itemsData[kind]._template is not { } template || minimapRectTransform is null)
        {
            Log.Error($"Minimap item '{item.GameObject.Name}' has the kind {item.ID}, which the minimap has no icon for.", this);
            return;
        }
        var icon = Instantiate(template.GameObject, minimapRectTransform);
        icon.SetActive(true);
        _intances[item] = new InstanceData { _instance = (RectTransform)icon.Transform, _player = _itemsData[kind]._player };
    }

    public void Unregister(MinimapItem item)
    {
        if (!_intances.Remove(item, out var data)) return;
        Destroy(data._instance.GameObject);
    }

    protected internal override void LateUpdate()
    {
        foreach (var (item, data) in _intances)
        {
            if (!Object.Exists(item.GameObject)) continue;
            var at = WorldToMinimap(item.Transform.Position);
            data._instance.AnchoredPosition = at;
            if (!data._player || minimapRectTransform is null) continue;
            var turn = Quaternions.Euler(0f, 0f, item.Transform.EulerAngles.Y);
            minimapRectTransform.LocalRotation = turn;
            var shifted = Vector3.Transform(new Vector3(-at, 0f), turn);
            minimapRectTransform.AnchoredPosition = new Vector2(shifted.X, shifted.Y);
        }
    }
}
