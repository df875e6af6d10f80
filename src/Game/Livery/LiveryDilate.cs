using Platform.Rendering;

/// <summary>Grows painted colour outward from the masked area, one texel a pass, so seams at island borders take the paint.</summary>
/// <remarks>A texel outside the mask takes the mean of its masked neighbours, each channel rounded down, and joins the mask.</remarks>
public static class LiveryDilate
{
    public const string DilateShader = "Hidden/Livery-Dilate";

    /// <summary>Runs the passes; afterwards the colour canvas holds the grown colour (on the GPU the mask canvas's content is spent).</summary>
    public static void Run(LiveryCanvas colour, LiveryCanvas mask, int passes, Material? material = null)
    {
        if (colour.OnGpu != mask.OnGpu) throw new ArgumentException("A canvas on the GPU and one in memory cannot be combined.", nameof(mask));
        if (colour.OnGpu)
        {
            RunOnGpu(colour, mask, passes, material);
            return;
        }
        int size = colour.Size;
        var c = colour.Cpu;
        var m = mask.Cpu;
        var nextC = new Color32[c.Length];
        var nextM = new byte[c.Length];
        var inMask = new byte[c.Length];
        for (int i = 0; i < c.Length; i++) inMask[i] = m[i].a > 0 ? (byte)1 : (byte)0;
        for (int pass = 0; pass < passes; pass++)
        {
            Parallel.For(0, size, y =>
            {
                for (int x = 0; x < size; x++)
                {
                    int i = y * size + x;
                    if (inMask[i] != 0)
                    {
                        nextC[i] = c[i];
                        nextM[i] = 1;
                        continue;
                    }
                    int r = 0, g = 0, b = 0, a = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        int yy = y + dy;
                        if ((uint)yy >= (uint)size) continue;
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx;
                            if ((uint)xx >= (uint)size || (dx == 0 && dy == 0)) continue;
                            int j = yy * size + xx;
                            if (inMask[j] == 0) continue;
                            var p = c[j];
                            r += p.r; g += p.g; b += p.b; a += p.a;
                            n++;
                        }
                    }
                    if (n == 0)
                    {
                        nextC[i] = c[i];
                        nextM[i] = 0;
                    }
                    else
                    {
                        nextC[i] = new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), (byte)(a / n));
                        nextM[i] = 1;
                    }
                }
            });
            Array.Copy(nextC, c, c.Length);
            Array.Copy(nextM, inMask, c.Length);
        }
    }

    // Each pass blits the colour into the spare and the mask into the former colour texture through the same material,
    // then the three textures change roles; at the end the grown colour is copied home if it ended elsewhere.
    private static void RunOnGpu(LiveryCanvas colour, LiveryCanvas mask, int passes, Material? material)
    {
        var m = material ?? new Material(DilateShader);
        var home = colour.Texture!;
        var temporary = RenderTexture.GetTemporary(colour.Size, colour.Size);
        try
        {
            var (c, k, spare) = (home, mask.Texture!, temporary);
            for (int pass = 0; pass < passes; pass++)
            {
                m.SetTexture("_MaskTex", k);
                Graphics.Blit(c, spare, m);
                Graphics.Blit(k, c, m);
                (c, k, spare) = (spare, c, k);
            }
            if (!ReferenceEquals(c, home)) Graphics.Blit(c, home);
            colour.Premultiplied = false;
        }
        finally
        {
            RenderTexture.ReleaseTemporary(temporary);
            if (material is null) Object.DestroyImmediate(m);
        }
    }
}
