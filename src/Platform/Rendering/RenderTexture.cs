using Platform.Core;

namespace Platform.Rendering;

/// <summary>An image the GPU draws into (a camera's target); its pixels live on the GPU until read back.</summary>
/// <remarks>
/// <see cref="Release"/> frees the GPU copy but keeps the object; the backend creates it again on next use.
/// Like every texture, uv (0, 0) samples the bottom-left corner and a read-back's first row is the top.
/// </remarks>
public sealed class RenderTexture : Texture
{
    private static readonly List<RenderTexture> s_free = new();
    private int _depthBits;
    private bool _pooled;

    // Pooled textures die with the world, so the backend frees their GPU copies.
    static RenderTexture() => EngineLoop.AddResetHook(() =>
    {
        foreach (var t in s_free) DestroyImmediate(t);
        s_free.Clear();
    });

    /// <summary>
    /// A texture from the pool of temporaries (a new one when none of that size and format is free); give it back with
    /// <see cref="ReleaseTemporary"/>. Its pixels are whatever its last user left: clear it when that matters.
    /// </summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        int bits = depthBits <= 0 ? 0 : depthBits <= 16 ? 16 : 24;
        for (int i = s_free.Count - 1; i >= 0; i--)
        {
            var t = s_free[i];
            if (t.IsDestroyed) { s_free.RemoveAt(i); continue; }
            if (t.Width != width || t.Height != height || t.DepthBits != bits || t.Format != format) continue;
            s_free.RemoveAt(i);
            t._pooled = false;
            return t;
        }
        return new RenderTexture(width, height, bits, format) { Name = "Temporary" };
    }

    /// <summary>Returns a temporary to the pool; releasing one twice, or null, does nothing.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null || texture._pooled || texture.IsDestroyed) return;
        texture._pooled = true;
        s_free.Add(texture);
    }

    /// <summary>Temporaries waiting in the pool.</summary>
    public static int FreeTemporaries => s_free.Count;

    /// <summary>A render texture of the given size, depth-buffer bits (0, 16 or 24) and colour format.</summary>
    public RenderTexture(int width, int height, int depthBits = 24, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, not {width} x {height}.");
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Format = format;
        Name = "RenderTexture";
        Version = 1;
    }

    public override int Width { get; }
    public override int Height { get; }

    /// <summary>Depth-buffer bits: 0 (none), 16 or 24; anything else becomes the next of those up (24 at most).</summary>
    public int DepthBits
    {
        get => _depthBits;
        set => _depthBits = value <= 0 ? 0 : value <= 16 ? 16 : 24;
    }

    public RenderTextureFormat Format { get; set; }

    /// <summary>Whether the texture keeps a chain of smaller copies for sampling from afar.</summary>
    public bool UseMipMap { get; set; }

    /// <summary>Whether the smaller copies are remade after every draw into it (with <see cref="UseMipMap"/>).</summary>
    public bool AutoGenerateMips { get; set; } = true;

    /// <summary>Whether the texture follows the render scale (kept for the settings that copy it).</summary>
    public bool UseDynamicScale { get; set; }

    /// <summary>Whether the GPU copy exists (set by the backend; cleared by Release).</summary>
    public bool IsCreated { get; internal set; }

    /// <summary>Counts releases, so the backend knows to drop its GPU copy.</summary>
    public int ReleaseCount { get; private set; }

    /// <summary>Marks the texture for creation; the backend makes the GPU copy when it first draws into it.</summary>
    public void Create() => IsCreated = true;

    /// <summary>Frees the GPU copy (its pixel memory); the object stays usable and is made again on next use.</summary>
    public void Release()
    {
        IsCreated = false;
        ReleaseCount++;
        Version++;
    }

    /// <summary>A texture with the same size and settings as this one, not yet created.</summary>
    public RenderTexture CloneSettings(int width, int height, string name)
        => new(width, height, DepthBits, Format)
        {
            Name = name,
            UseMipMap = UseMipMap,
            AutoGenerateMips = AutoGenerateMips,
            UseDynamicScale = UseDynamicScale,
            FilterMode = FilterMode,
            WrapMode = WrapMode,
        };

    /// <summary>Copies what was last drawn into this texture into a CPU texture of the same size (first row the top); false when the backend has no pixels for it.</summary>
    public bool ReadPixels(Texture2D destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Width != Width || destination.Height != Height)
        {
            Log.Error($"Render texture '{Name}' is {Width} x {Height}; it cannot be read into '{destination.Name}' of {destination.Width} x {destination.Height}.", this);
            return false;
        }
        if (!RenderSystem.Backend.ReadPixels(this, destination)) return false;
        destination.Apply();
        return true;
    }
}
