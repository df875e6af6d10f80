using Platform.Rendering;
using Quillmar.Vehicles;

/// <summary>Wears a car's livery: one texture on every material of the livery shader, loaded from the livery folder or received as PNG bytes.</summary>
public abstract class LiveryHolder : Behaviour, ILivery
{
    public const string LiveryTextureProperty = "_LiveryTex";
    /// <summary>Largest width or height of an image worn from bytes (a peer's livery): the editor paints at 2048.</summary>
    public const int MaxReceivedDimension = 2048;

    internal string _targetShader = LiveryController.DefaultTargetShader;
    internal Texture2D? _texture;
    internal bool _isDestroyed;

    public abstract string ID { get; }

    /// <summary>Set by the editor's compositor: while true the holder neither loads nor applies.</summary>
    public bool InLiveryEditor { get; set; }

    public bool Loading { get; private set; } = true;

    public Texture2D? Livery
    {
        get => _texture;
        set => UpdateLivery(value);
    }

    /// <summary>The mesh renderers under the root with a material of the shader and no <see cref="IgnoreLivery"/>.</summary>
    public static MeshRenderer[] LiveryRenderers(GameObject root, string shader, bool includeInactive)
    {
        var list = new List<MeshRenderer>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive))
        {
            if (r.GetComponent<IgnoreLivery>() is not null) continue;
            foreach (var m in r.SharedMaterials)
                if (m is not null && m.ShaderName == shader) { list.Add(r); break; }
        }
        return list.ToArray();
    }

    /// <summary>Wears the texture: each livery material is copied once (shared by the renderers that used it) with the texture set.</summary>
    internal void UpdateLivery(Texture2D? texture)
    {
        if (InLiveryEditor || texture is null) return;
        var copies = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        foreach (var renderer in LiveryRenderers(GameObject, _targetShader, includeInactive: true))
        {
            var slots = renderer.SharedMaterials;
            for (int i = 0; i < slots.Length; i++)
            {
                if (slots[i] is not { } source || source.ShaderName != _targetShader) continue;
                if (!copies.TryGetValue(source, out var copy))
                {
                    copy = new Material(source) { Name = source.Name };
                    copy.SetTexture(LiveryTextureProperty, texture);
                    copies[source] = copy;
                }
                slots[i] = copy;
            }
            renderer.SharedMaterials = slots;
        }
        if (_texture is not null && !ReferenceEquals(_texture, texture)) Destroy(_texture);
        _texture = texture;
        Loading = false;
    }

    /// <summary>Loads the saved livery of this car from the livery folder.</summary>
    public void LoadLivery()
    {
        if (InLiveryEditor || string.IsNullOrEmpty(ID)) return;
        if (!LiveryFileName.IsValidId(ID))
        {
            Log.Error($"Livery id \"{ID}\" is not a purchase id; nothing is loaded.");
            return;
        }
        _ = FromPath(Path.Combine(LiveryFileName.Folder, ID + ".png"));
    }

    /// <summary>Loads a PNG file and wears it; nothing when the file does not exist. Logs its own errors.</summary>
    /// <remarks>Read on the main thread: the textures and materials it touches belong to it.</remarks>
    public Task FromPath(string file)
    {
        try
        {
            if (File.Exists(file)) Apply(File.ReadAllBytes(file), file, PngCodec.MaxDimension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Failed to load livery at {file}: {e.Message}");
        }
        return Task.CompletedTask;
    }

    /// <summary>Wears a PNG image given as bytes, decoded from memory (two images arriving together never share a file).</summary>
    public Task FromBytes(byte[] bytes)
    {
        try
        {
            Apply(bytes, "bytes", MaxReceivedDimension);
            Log.Info("Livery loaded from bytes!");
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error($"Livery from bytes could not be worn: {e.Message}");
        }
        return Task.CompletedTask;
    }

    private void Apply(byte[] bytes, string source, int maxDimension)
    {
        if (_isDestroyed) return;
        var texture = PngCodec.Decode(bytes, "Livery " + ID, maxDimension);
        if (texture is null)
        {
            Log.Error($"Failed to load livery at {source}: not a readable image.");
            return;
        }
        texture.WrapMode = TextureWrapMode.Clamp;
        if (_isDestroyed || InLiveryEditor)
        {
            Destroy(texture);
            return;
        }
        UpdateLivery(texture);
    }

    protected internal override void OnDestroy()
    {
        _isDestroyed = true;
        Destroy(_texture);
        _texture = null;
    }
}
