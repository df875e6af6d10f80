using System.Text.Json;
using Platform.Rendering;

/// <summary>A picture thrown onto the car like a slide projector: from <see cref="Target"/> + <see cref="Direction"/> × 10 m, through a 2 m × 2 m window.</summary>
public abstract class ProjectionModel : ModelBase
{
    public const float CAMERA_DISTANCE = 10f;

    internal Vector2 _offset;
    internal Vector2 _scale = Vector2.One;
    internal float _tilt;
    internal float _angleThreshold;
    internal float _farPlane = 1f;
    internal bool _mirror;
    internal bool _flip;
    internal Vector3 _target;
    internal Vector3 _direction;
    internal Color _color = Color.white;
    /// <summary>The projection material of the GPU path, made on first use.</summary>
    internal Material? _renderMaterial;

    public Vector2 Offset { get => _offset; set => _offset = value; }
    public Vector2 Scale { get => _scale; set => _scale = value; }
    public float Tilt { get => _tilt; set => _tilt = value; }
    public float AngleThreshold { get => _angleThreshold; set => _angleThreshold = value; }
    public float FarPlane { get => _farPlane; set => _farPlane = value; }
    public bool Mirror { get => _mirror; set => _mirror = value; }
    public bool Flip { get => _flip; set => _flip = value; }

    public Vector3 Target
    {
        get => _target;
        set { _target = value; UpdateTransform(); }
    }

    public Vector3 Direction
    {
        get => _direction;
        set { _direction = value; UpdateTransform(); }
    }

    public override Color Color
    {
        get => _color;
        set { _color = value; RaiseChanged(); }
    }

    /// <summary>The picture projected.</summary>
    public abstract Texture2D? Texture { get; }

    public override Texture2D? Icon => Texture;

    /// <summary>Where the projector stands: 10 m from the target along the direction.</summary>
    public Vector3 ProjectorPosition => _target + _direction * CAMERA_DISTANCE;

    /// <summary>How deep the beam reaches from the projector: 1 m past the target with the default far plane.</summary>
    public float ProjectionDepth => _farPlane + CAMERA_DISTANCE;

    protected internal override void Awake() => UpdateTransform();

    protected internal override void OnDestroy()
    {
        if (_renderMaterial is not null) Destroy(_renderMaterial);
        _renderMaterial = null;
    }

    /// <summary>Moves the layer's own object to the projector, looking at the target.</summary>
    public void UpdateTransform()
    {
        Transform.Position = ProjectorPosition;
        if (_direction.LengthSquared() > 1e-10f) Transform.Rotation = Quaternions.LookRotation(-_direction, Vector3.UnitY);
    }

    protected ProjectionStruct ProjectionValue() => new()
    {
        Id = "projection",
        Offset = _offset,
        Scale = _scale,
        Tilt = _tilt,
        AngleThreshold = _angleThreshold,
        FarPlane = _farPlane,
        Mirror = _mirror,
        Flip = _flip,
        Target = _target,
        Direction = _direction,
        Color = LiveryColor.FromColor(_color),
    };

    /// <summary>Applies the projection part of a record: no change event and no re-render.</summary>
    protected void ApplyProjection(ProjectionStruct s)
    {
        _offset = s.Offset;
        _scale = s.Scale;
        _tilt = s.Tilt;
        _angleThreshold = s.AngleThreshold;
        _farPlane = s.FarPlane;
        _mirror = s.Mirror;
        _flip = s.Flip;
        _target = s.Target;
        _direction = s.Direction;
        _color = s.Color.ToColor();
        UpdateTransform();
    }

    /// <summary>A record object of the given kind, or one read from a parsed JSON object; null for anything else.</summary>
    protected static T? RecordOf<T>(object? value, Func<JsonElement, T> read) where T : class => value switch
    {
        T record => record,
        JsonElement { ValueKind: JsonValueKind.Object } o => read(o),
        _ => null,
    };

    public override void Render(LiveryCanvas layer, IReadOnlyList<MeshRenderer> renderers, IReadOnlyList<Material> materials)
    {
        UpdateTransform();
        var forward = _direction.LengthSquared() > 1e-10f ? -Vector3.Normalize(_direction) : Vector3.UnitZ;
        var tint = (Color32)_color;
        var first = new ProjectionParams(ProjectorPosition, forward, Vector3.UnitY, ProjectionDepth, _offset, _scale, _tilt, _angleThreshold, Texture, tint, false);
        // A copied layer may carry its source's material, which dies with the source.
        if (layer.OnGpu && _renderMaterial is not { IsDestroyed: false }) _renderMaterial = LiveryProjector.CreateMaterial();
        var material = layer.OnGpu ? _renderMaterial : null;
        DrawTargets(layer, renderers, materials, first, material);
        if (!_mirror) return;
        // The second pass mirrors world X across x = 0 before the view, so the picture lands on the other side.
        var scale = new Vector2(_flip ? -_scale.X : _scale.X, _scale.Y);
        var second = new ProjectionParams(ProjectorPosition, forward, Vector3.UnitY, ProjectionDepth, _offset, scale, _tilt, _angleThreshold, Texture, tint, true);
        DrawTargets(layer, renderers, materials, second, material);
    }

    private static void DrawTargets(LiveryCanvas layer, IReadOnlyList<MeshRenderer> renderers, IReadOnlyList<Material> materials, in ProjectionParams p, Material? material)
    {
        foreach (var renderer in renderers)
        {
            if (!renderer.Enabled || !renderer.GameObject.ActiveInHierarchy) continue;
            var mesh = renderer.Mesh;
            if (mesh is null) continue;
            var slots = renderer.SharedMaterials;
            var matrix = renderer.Transform.LocalToWorldMatrix;
            for (int i = 0; i < slots.Length && i < mesh.SubMeshCount; i++)
                if (slots[i] is { } m && Contains(materials, m)) LiveryProjector.Draw(layer, mesh, i, matrix, p, material);
        }
    }

    internal static bool Contains(IReadOnlyList<Material> materials, Material m)
    {
        for (int i = 0; i < materials.Count; i++)
            if (ReferenceEquals(materials[i], m)) return true;
        return false;
    }
}
