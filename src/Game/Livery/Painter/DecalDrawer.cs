using Platform.Rendering;

/// <summary>
/// The single-decal painter: one picture thrown from a camera onto the car's body, painted into one texture that the
/// body material (a copy of it) wears. The decal is re-thrown whenever the camera, the car or the decal's place changes.
/// </summary>
public sealed class DecalDrawer : Behaviour
{
    internal int _resolution = 2048;
    /// <summary>The camera the decal is thrown from; the main camera when unset.</summary>
    internal Camera? _camera;
    /// <summary>The body material to paint; the renderers below the target that use it wear the painted copy.</summary>
    internal Material? _targetMaterial;
    /// <summary>The projection: its main texture is the decal's picture, its colour the tint.</summary>
    internal Material? _renderMaterial;
    internal string _textureProperty = LiveryHolder.LiveryTextureProperty;
    internal Vector2 _offset;
    internal Vector2 _scale = Vector2.One;
    internal float _rotation;
    /// <summary>How far from square to the beam a face may turn and still take paint: 1 paints every face turned towards the camera, 0 only those square to it.</summary>
    internal float _angleThreshold = 1f;
    /// <summary>How deep the beam reaches from the camera, in metres.</summary>
    internal float _depth = 20f;
    internal GameObject? _target;
    internal MeshRenderer[] _meshRenderers = [];
    internal Material? _instancedMaterial;
    internal LiveryCanvas? _rt;
    internal Texture2D? _texture;
    private PaintKey _lastPainted;
    private bool _painted;

    // Everything the picture depends on: the same key gives the same pixels.
    private readonly record struct PaintKey(Matrix4x4 Camera, Matrix4x4 Car, Vector2 Offset, Vector2 Scale, float Rotation, Color Tint, Texture? Picture);

    public Vector2 Offset { get => _offset; set => _offset = value; }
    public Vector2 Scale { get => _scale; set => _scale = value; }
    public float Rotation { get => _rotation; set => _rotation = value; }

    /// <summary>The car; setting one binds its renderers that use the target material.</summary>
    public GameObject? Target
    {
        get => _target;
        set
        {
            if (value is null) return;
            _target = value;
            Bind(value);
        }
    }

    /// <summary>The painted texture the car wears.</summary>
    public Texture2D? Texture => _texture;

    /// <summary>Does nothing: the painter keeps no result.</summary>
    public void Confirm() { }

    protected internal override void Awake()
    {
        _rt = new LiveryCanvas(_resolution);
        _texture = new Texture2D(_resolution, _resolution) { Name = "Decal Painter", WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        if (_target is not null) Bind(_target);
    }

    private void Bind(GameObject car)
    {
        if (_targetMaterial is null || _texture is null) return;
        if (_instancedMaterial is null)
        {
            _instancedMaterial = new Material(_targetMaterial) { Name = _targetMaterial.Name + " (Painted)" };
            _instancedMaterial.SetTexture(_textureProperty, _texture);
        }
        var kept = new List<MeshRenderer>();
        foreach (var renderer in car.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var slots = renderer.SharedMaterials;
            int slot = Array.FindIndex(slots, m => ReferenceEquals(m, _targetMaterial));
            if (slot < 0) continue;
            slots[slot] = _instancedMaterial;
            renderer.SharedMaterials = slots;
            kept.Add(renderer);
        }
        _meshRenderers = kept.ToArray();
        _painted = false;
    }

    protected internal override void LateUpdate()
    {
        if (_target is null || _rt is null || _texture is null) return;
        var camera = _camera ?? Camera.Main;
        if (camera is null) return;
        var key = new PaintKey(camera.Transform.LocalToWorldMatrix, _target.Transform.LocalToWorldMatrix, _offset, _scale, _rotation,
            _renderMaterial?.Color ?? Color.white, _renderMaterial?.MainTexture);
        if (_painted && key == _lastPainted) return;
        _lastPainted = key;
        _painted = true;
        Paint(Projection(camera.Transform));
    }

    /// <summary>The beam from the camera along its view, through the 2 m window, with the decal's place.</summary>
    public ProjectionParams Projection(Transform camera)
    {
        var picture = _renderMaterial?.MainTexture as Texture2D;
        var tint = (Color32)(_renderMaterial?.Color ?? Color.white);
        return new ProjectionParams(camera.Position, camera.Forward, camera.Up, _depth, _offset, _scale, _rotation,
            1f - _angleThreshold, picture, tint, false);
    }

    /// <summary>Throws the decal onto the kept renderers' painted sub-meshes; a failure leaves the last picture on the car.</summary>
    public void Paint(in ProjectionParams p)
    {
        var canvas = _rt!;
        try
        {
            canvas.Clear();
            foreach (var renderer in _meshRenderers)
            {
                if (!Exists(renderer) || renderer.Mesh is not { } mesh) continue;
                var slots = renderer.SharedMaterials;
                var matrix = renderer.Transform.LocalToWorldMatrix;
                for (int i = 0; i < slots.Length && i < mesh.SubMeshCount; i++)
                    if (ReferenceEquals(slots[i], _instancedMaterial)) LiveryProjector.Draw(canvas, mesh, i, matrix, p);
            }
            _texture!.SetPixels(canvas.Pixels);
            _texture.Apply();
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            Log.Error($"Decal painter: the decal could not be painted: {e.Message}", this);
        }
    }

    protected internal override void OnDestroy()
    {
        Destroy(_instancedMaterial);
        Destroy(_texture);
    }
}
