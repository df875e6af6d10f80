using Platform.Rendering;

/// <summary>A square RGBA8 picture in texture space that layers paint into (first row the top, as every CPU image).</summary>
/// <remarks>Pooled by the compositor; composing runs on the CPU so the headless server and tests see the same pixels as the window.</remarks>
public sealed class LiveryCanvas
{
    public LiveryCanvas(int size)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), $"A livery canvas needs a positive size, not {size}.");
        Size = size;
        Pixels = new Color32[size * size];
    }

    public int Size { get; }

    /// <summary>Straight-alpha pixels row by row from the top.</summary>
    public Color32[] Pixels { get; }

    /// <summary>Transparent black everywhere.</summary>
    public void Clear() => Array.Clear(Pixels);

    /// <summary>Paints a colour over the pixel at index i with "over" blending (straight alpha).</summary>
    public void BlendOver(int i, Color32 src) => Pixels[i] = Over(Pixels[i], src);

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

    /// <summary>Draws another canvas over this one (every pixel, "over").</summary>
    public void Overlay(LiveryCanvas top)
    {
        if (top.Size != Size) throw new ArgumentException($"Canvas of {top.Size} cannot overlay one of {Size}.", nameof(top));
        var dst = Pixels;
        var src = top.Pixels;
        for (int i = 0; i < dst.Length; i++)
            if (src[i].a != 0) dst[i] = Over(dst[i], src[i]);
    }

    public void CopyFrom(LiveryCanvas source) => source.Pixels.CopyTo(Pixels, 0);

    /// <summary>The pixels in a new CPU texture.</summary>
    public Texture2D ToTexture(string name) => Texture2D.FromPixels(Size, Size, Pixels, name);
}
