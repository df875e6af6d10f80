using Platform.Events;
using Platform.Physics;
using Platform.Rendering;

/// <summary>
/// The compositor: dresses the car's livery materials with a live preview, keeps the layers below and above the
/// selection pre-rendered so only the selected layer is redrawn, and bakes the final texture (masked, dilated 8 passes).
/// </summary>
public sealed class LiveryController : Behaviour
{
    public const string DefaultTargetShader = "Livery";
    public const int DilatePasses = 8;

    internal GroupModel? _group;
    internal GameObject? _target;
    internal string _targetShader = DefaultTargetShader;
    internal int _resolution = 2048;
    internal int _layer;
    internal GameEvent<ModelBase?> _onModelSelected = new();
    internal MeshRenderer[] _meshRenderers = [];
    internal LiveryCanvas? _prevRt, _currRt, _nextRt, _previewRt;
    internal ModelBase? _selectedModel;
    internal Material[] _materials = [];
    internal Material? _doubleOverlayMat;
    private Texture2D? _preview;
    private string? _lastSelectedRecord;

    public GameObject? Target
    {
        get => _target;
        set
        {
            _target = value;
            if (value is not null) Dress(value);
        }
    }

    public GroupModel? Group => _group;
    public ModelBase? Selected => _selectedModel;
    public GameEvent<ModelBase?> OnModelSelected => _onModelSelected;

    /// <summary>The composed preview in memory, when the compositor paints on the CPU (null on the GPU path).</summary>
    public Texture2D? Preview => _preview;

    /// <summary>The texture the car's livery materials show while editing: the preview render texture on the GPU, else <see cref="Preview"/>.</summary>
    public Texture? LiveryTexture => _previewRt?.Texture is { } gpu ? gpu : _preview;

    /// <summary>Whether the layers are painted and composed by the backend's shaders rather than on the CPU.</summary>
    public bool OnGpu => _previewRt?.OnGpu == true;

    public IReadOnlyList<MeshRenderer> LiveryRenderers => _meshRenderers;

    protected internal override void Awake()
    {
        // The backend's shaders paint when it draws off-screen; the headless server and tests paint the same on the CPU.
        _prevRt = LiveryCanvas.Create(_resolution, "Livery Previous");
        _currRt = LiveryCanvas.Create(_resolution, "Livery Current");
        _nextRt = LiveryCanvas.Create(_resolution, "Livery Next");
        _previewRt = LiveryCanvas.Create(_resolution, "Livery Preview");
        if (_previewRt.OnGpu) _doubleOverlayMat = new Material(LiveryCanvas.OverlayShader) { Name = "Livery Overlay" };
        else _preview = new Texture2D(_resolution, _resolution) { Name = "Livery Preview", WrapMode = TextureWrapMode.Clamp };
        if (_group is null) return;
        _group.OnLoaded.AddListener(SelectLast);
        _group.OnAdded.AddListener(Select);
        _group.OnRemoved.AddListener(OnRemoved);
        _group.OrderChanged.AddListener(RenderLayers);
    }

    protected internal override void OnDestroy()
    {
        foreach (var m in _materials) Destroy(m);
        Destroy(_preview);
        if (_doubleOverlayMat is not null) Destroy(_doubleOverlayMat);
        _prevRt?.Release();
        _currRt?.Release();
        _nextRt?.Release();
        _previewRt?.Release();
    }

    /// <summary>Selects a layer (or none) and re-renders the layers around it.</summary>
    public void Select(ModelBase? layer)
    {
        if (ReferenceEquals(layer, _selectedModel)) return;
        _selectedModel = layer;
        _lastSelectedRecord = null;
        RenderLayers();
        _onModelSelected.Invoke(layer);
    }

    public void SelectLast()
    {
        var layers = _group?.Childs ?? [];
        Select(layers.Length == 0 ? null : layers[^1]);
    }

    public void Delete() { if (_selectedModel is { } s) _group?.Remove(s); }
    public void Duplicate() { if (_selectedModel is { } s) _group?.Duplicate(s); }
    public void MoveUp() { if (_selectedModel is { } s) _group?.MoveUp(s); }
    public void MoveDown() { if (_selectedModel is { } s) _group?.MoveDown(s); }

    private void OnRemoved(ModelBase layer)
    {
        _selectedModel = null;
        RenderLayers();
        _onModelSelected.Invoke(null);
    }

    private void Dress(GameObject car)
    {
        if (car.GetComponentInChildren<LiveryHolder>(true) is { } holder) holder.InLiveryEditor = true;
        if (car.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        var renderers = LiveryHolder.LiveryRenderers(car, _targetShader, includeInactive: false);
        var instances = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        var made = new List<Material>();
        foreach (var renderer in renderers)
        {
            var slots = renderer.SharedMaterials;
            for (int i = 0; i < slots.Length; i++)
            {
                if (slots[i] is not { } source || source.ShaderName != _targetShader) continue;
                if (!instances.TryGetValue(source, out var copy))
                {
                    copy = new Material(source) { Name = source.Name + " (Livery)" };
                    copy.SetTexture(LiveryHolder.LiveryTextureProperty, LiveryTexture);
                    instances[source] = copy;
                    made.Add(copy);
                }
                slots[i] = copy;
            }
            renderer.SharedMaterials = slots;
            var collider = renderer.GetComponent<MeshCollider>() ?? renderer.GameObject.AddComponent<MeshCollider>();
            if (renderer.Mesh is { } mesh) collider.SetMesh(mesh.Vertices, mesh.Triangles, mesh.Uv.Length == mesh.VertexCount ? mesh.Uv : []);
            renderer.GameObject.Layer = _layer;
        }
        _meshRenderers = renderers;
        _materials = made.ToArray();
    }

    /// <summary>Renders every layer but the selection: those below into the previous canvas, those above into the next.</summary>
    public void RenderLayers()
    {
        if (_target is null)
        {
            Log.Error("Target is not set");
            return;
        }
        _prevRt!.Clear();
        _currRt!.Clear();
        _nextRt!.Clear();
        var destination = _prevRt;
        foreach (var layer in _group?.Childs ?? [])
        {
            if (ReferenceEquals(layer, _selectedModel))
            {
                destination = _nextRt;
                continue;
            }
            layer.Render(destination, _meshRenderers, _materials);
        }
        _lastSelectedRecord = null;
        RenderSelected();
    }

    protected internal override void LateUpdate()
    {
        if (_selectedModel is null || _target is null) return;
        // Only a change of the selected layer's record repaints it: the same values give the same pixels.
        var record = RecordText(_selectedModel);
        if (record == _lastSelectedRecord) return;
        RenderSelected();
    }

    private void RenderSelected()
    {
        _currRt!.Clear();
        if (_selectedModel is { } s && _target is not null)
        {
            s.Render(_currRt, _meshRenderers, _materials);
            _lastSelectedRecord = RecordText(s);
        }
        RenderPreview();
    }

    private static string? RecordText(ModelBase layer)
    {
        if (layer.Value is not ProjectionStruct record) return null;
        using var stream = new MemoryStream();
        using (var w = new System.Text.Json.Utf8JsonWriter(stream)) record.Write(w);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Composes previous, selected and next into the preview the car shows.</summary>
    public void RenderPreview()
    {
        _previewRt!.Compose(_prevRt!, _currRt!, _nextRt!, _doubleOverlayMat, preview: true);
        if (_preview is null) return;
        _preview.SetPixels(_previewRt.Pixels);
        _preview.Apply();
    }

    /// <summary>Marks the texels the car's livery sub-meshes cover; the canvas is cleared first (a pooled one holds its last user's pixels).</summary>
    public void RenderMask(LiveryCanvas mask)
    {
        mask.Clear();
        var material = mask.OnGpu ? new Material(LiveryProjector.MaskShader) { Name = "Livery Mask" } : null;
        try
        {
            foreach (var renderer in _meshRenderers)
            {
                if (renderer.Mesh is not { } mesh) continue;
                var slots = renderer.SharedMaterials;
                for (int i = 0; i < slots.Length && i < mesh.SubMeshCount; i++)
                    if (slots[i] is { } m && ProjectionModel.Contains(_materials, m)) LiveryProjector.Mask(mask, mesh, i, material);
            }
        }
        finally
        {
            if (material is not null) DestroyImmediate(material);
        }
    }

    /// <summary>Every layer composed, then grown 8 texels past the body's texture islands; the caller owns the texture.</summary>
    public Texture2D RenderFinal()
    {
        // The selected layer may have changed since the last frame's repaint.
        if (_selectedModel is not null && _target is not null) RenderSelected();
        var colour = LiveryCanvas.Temporary(_previewRt!);
        var mask = LiveryCanvas.Temporary(_previewRt!);
        var dilate = colour.OnGpu ? new Material(LiveryDilate.DilateShader) { Name = "Livery Dilate" } : null;
        try
        {
            RenderMask(mask);
            colour.Compose(_prevRt!, _currRt!, _nextRt!, _doubleOverlayMat, preview: false);
            LiveryDilate.Run(colour, mask, DilatePasses, dilate);
            return colour.ToTexture("Livery");
        }
        finally
        {
            colour.Release();
            mask.Release();
            if (dilate is not null) DestroyImmediate(dilate);
        }
    }

    /// <summary>Clears a canvas to transparent black.</summary>
    public static void ClearRt(LiveryCanvas canvas) => canvas.Clear();
}
