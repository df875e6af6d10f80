using Platform.Rendering;

/// <summary>
/// A square RGBA8 picture in texture space that layers paint into (first row the top, as every CPU image): a render
/// texture when the backend draws off-screen, else pixels in memory, so the headless server and tests compose on the CPU.
/// </summary>
/// <remarks>
/// On the GPU the layers are kept premultiplied (so blending composes "over" exactly) until a composition turns them
/// straight; <see cref="Pixels"/> and <see cref="ToTexture"/> always give straight alpha.
/// </remarks>
public sealed class LiveryCanvas
{
    public const string OverlayShader = "Hidden/Livery-DoubleOverlay";

    private Color32[]? _pixels;
    private bool _temporary;

    /// <summary>A canvas in memory.</summary>
    public LiveryCanvas(int size)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), $"A livery canvas needs a positive size, not {size}.");
        Size = size;
        _pixels = new Color32[size * size];
    }

    private LiveryCanvas(RenderTexture texture, bool temporary)
    {
        Size = texture.Width;
        Texture = texture;
        _temporary = temporary;
    }

    /// <summary>A canvas on the GPU when the backend draws off-screen, else in memory.</summary>
    public static LiveryCanvas Create(int size, string name)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), $"A livery canvas needs a positive size, not {size}.");
        if (!Graphics.SupportsOffscreen) return new LiveryCanvas(size);
        var texture = new RenderTexture(size, size, 0) { Name = name, WrapMode = TextureWrapMode.Clamp };
        texture.Create();
        return new LiveryCanvas(texture, temporary: false);
    }

    /// <summary>A canvas of the same size and kind as another, its GPU picture taken from the pool of temporaries; give it back with <see cref="Release"/>.</summary>
    public static LiveryCanvas Temporary(LiveryCanvas like)
    {
        int size = like.Size;
        if (!like.OnGpu) return new LiveryCanvas(size);
        var texture = RenderTexture.GetTemporary(size, size);
        texture.WrapMode = TextureWrapMode.Clamp;
        return new LiveryCanvas(texture, temporary: true);
    }

    public int Size { get; }

    /// <summary>The GPU picture, or null for a canvas in memory.</summary>
    public RenderTexture? Texture { get; private set; }

    public bool OnGpu => Texture is not null;

    /// <summary>Whether the GPU picture holds premultiplied colour (layers painted, not yet composed).</summary>
    public bool Premultiplied { get; internal set; }

    /// <summary>Straight-alpha pixels row by row from the top; on the GPU each read fetches the picture back.</summary>
    public Color32[] Pixels
    {
        get
        {
            if (Texture is null) return _pixels!;
            var read = new Texture2D(Size, Size);
            _pixels ??= new Color32[Size * Size];
            if (Texture.ReadPixels(read)) read.PixelData.CopyTo(_pixels);
            Object.DestroyImmediate(read);
            if (Premultiplied) Unpremultiply(_pixels);
            return _pixels;
        }
    }

    /// <summary>Transparent black everywhere.</summary>
    public void Clear()
    {
        Premultiplied = false;
        if (Texture is not null) Graphics.Clear(Texture);
        else Array.Clear(_pixels!);
    }

    /// <summary>Paints a colour over the pixel at index i with "over" blending (straight alpha); a canvas in memory only.</summary>
    public void BlendOver(int i, Color32 src) => Cpu[i] = Over(Cpu[i], src);

    /// <summary>Source over destination in straight alpha, in bytes.</summary>
    public static Color32 Over(Color32 dst, Color32 src)
    {
        if (src.a == 255) return src;
        if (src.a == 0) return dst;
        int sa = src.a, da = dst.a * (255 - sa) / 255;
        int outA = sa + da;
        if (outA == 0) return default;
        return new Color32(
            (byte)((src.r * sa + dst.r * da) / outA),
            (byte)((src.g * sa + dst.g * da) / outA),
            (byte)((src.b * sa + dst.b * da) / outA),
            (byte)outA);
    }

    /// <summary>Draws another canvas over this one (every pixel, "over"); canvases in memory only (the GPU composes in <see cref="Compose"/>).</summary>
    public void Overlay(LiveryCanvas top)
    {
        if (top.Size != Size) throw new ArgumentException($"Canvas of {top.Size} cannot overlay one of {Size}.", nameof(top));
        var dst = Cpu;
        var src = top.Cpu;
        for (int i = 0; i < dst.Length; i++)
            if (src[i].a != 0) dst[i] = Over(dst[i], src[i]);
    }

    public void CopyFrom(LiveryCanvas source)
    {
        SameKind(source);
        if (Texture is not null)
        {
            Graphics.Blit(source.Texture, Texture);
            Premultiplied = source.Premultiplied;
        }
        else source.Cpu.CopyTo(_pixels!, 0);
    }

    /// <summary>
    /// This canvas becomes below, middle over it and above over both, in straight alpha. On the GPU it is one blit through
    /// the overlay material ("_Preview" tells the preview from the final bake), which the caller owns.
    /// </summary>
    public void Compose(LiveryCanvas below, LiveryCanvas middle, LiveryCanvas above, Material? overlay, bool preview)
    {
        SameKind(below);
        SameKind(middle);
        SameKind(above);
        if (Texture is null)
        {
            CopyFrom(below);
            Overlay(middle);
            Overlay(above);
            return;
        }
        var material = overlay ?? new Material(OverlayShader);
        material.SetTexture("_OverlayTex1", middle.Texture);
        material.SetTexture("_OverlayTex2", above.Texture);
        material.SetFloat("_Preview", preview ? 1f : 0f);
        Graphics.Blit(below.Texture, Texture, material);
        if (overlay is null) Object.DestroyImmediate(material);
        Premultiplied = false;
    }

    /// <summary>The pixels (straight alpha) in a new CPU texture.</summary>
    public Texture2D ToTexture(string name)
    {
        if (Texture is null || Premultiplied) return Texture2D.FromPixels(Size, Size, Pixels, name);
        var texture = new Texture2D(Size, Size) { Name = name };
        Texture.ReadPixels(texture);
        return texture;
    }

    /// <summary>Gives a temporary's GPU picture back to the pool; the canvas is not used afterwards.</summary>
    public void Release()
    {
        if (_temporary) RenderTexture.ReleaseTemporary(Texture);
        else Object.DestroyImmediate(Texture);
        Texture = null;
    }

    /// <summary>The memory of a canvas in memory; a GPU canvas has none to paint into by hand.</summary>
    internal Color32[] Cpu => Texture is null ? _pixels! : throw new InvalidOperationException("This livery canvas is on the GPU; draw into it through the platform.");

    private void SameKind(LiveryCanvas other)
    {
        if (other.Size != Size) throw new ArgumentException($"Canvas of {other.Size} cannot be combined with one of {Size}.", nameof(other));
        if (other.OnGpu != OnGpu) throw new ArgumentException("A canvas on the GPU and one in memory cannot be combined.", nameof(other));
    }

    private static void Unpremultiply(Color32[] pixels)
    {
        for (int i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            if (p.a == 0 || p.a == 255) continue;
            int h = p.a / 2;
            pixels[i] = new Color32((byte)Math.Min(255, (p.r * 255 + h) / p.a), (byte)Math.Min(255, (p.g * 255 + h) / p.a), (byte)Math.Min(255, (p.b * 255 + h) / p.a), p.a);
        }
    }
}
