/*
 * Builds the decal library's picture tabs from code alone. A table gives each picture a tab, a key
 * and a function that tells whether a point of the square from -1 to 1 is inside the shape; Star,
 * Flame, Bolt and Digit serve the longer ones. Library groups the table by tab, has Draw sample
 * each function into a texture, and adds the caller's fonts as the last tab. Positive y is the top
 * of a shape, and Draw puts it in the first pixel row.
 */
using Platform.Rendering;

/// <summary>The game's own decal pictures, drawn in code: shapes, numbers, stripes, flames and made-up logos, white on clear so the layer colour tints them.</summary>
public static class DecalArt
{
    /// <summary>
    /// Side of a picture in pixels. Draw scales by it, so a change alters the sharpness but not the
    /// shapes.
    /// </summary>
    public const int Size = 128;

    private delegate float Shape(float x, float y);

    // Each picture is a coverage function over (-1..1)²: 1 inside, 0 outside, antialiased by supersampling.
    private static readonly (string tab, string key, Shape shape)[] s_pictures =
    [
        ("Shapes", "circle", (x, y) => In(x * x + y * y < 0.81f)),
        ("Shapes", "ring", (x, y) => { float r = MathF.Sqrt(x * x + y * y); return In(r < 0.9f && r > 0.6f); }),
        ("Shapes", "square", (x, y) => In(MathF.Abs(x) < 0.8f && MathF.Abs(y) < 0.8f)),
        ("Shapes", "diamond", (x, y) => In(MathF.Abs(x) + MathF.Abs(y) < 0.9f)),
        ("Shapes", "triangle", (x, y) => In(y > -0.7f && MathF.Abs(x) < (0.8f - y) * 0.6f && y < 0.8f)),
        ("Shapes", "star", Star),
        ("Shapes", "hexagon", (x, y) => In(MathF.Abs(y) < 0.78f && MathF.Abs(x) * 0.866f + MathF.Abs(y) * 0.5f < 0.78f)),
        ("Shapes", "cross", (x, y) => In((MathF.Abs(x) < 0.25f || MathF.Abs(y) < 0.25f) && MathF.Abs(x) < 0.85f && MathF.Abs(y) < 0.85f)),
        ("Numbers", "0", (x, y) => Digit(0, x, y)),
        ("Numbers", "1", (x, y) => Digit(1, x, y)),
        ("Numbers", "2", (x, y) => Digit(2, x, y)),
        ("Numbers", "3", (x, y) => Digit(3, x, y)),
        ("Numbers", "4", (x, y) => Digit(4, x, y)),
        ("Numbers", "5", (x, y) => Digit(5, x, y)),
        ("Numbers", "6", (x, y) => Digit(6, x, y)),
        ("Numbers", "7", (x, y) => Digit(7, x, y)),
        ("Numbers", "8", (x, y) => Digit(8, x, y)),
        ("Numbers", "9", (x, y) => Digit(9, x, y)),
        ("Stripes", "twin stripes", (x, y) => In(MathF.Abs(MathF.Abs(x) - 0.35f) < 0.18f)),
        ("Stripes", "wide stripe", (x, y) => In(MathF.Abs(x) < 0.45f)),
        ("Stripes", "diagonal", (x, y) => In(MathF.Abs(x - y) % 0.8f < 0.3f)),
        ("Stripes", "chevron", (x, y) => In((MathF.Abs(x) * 0.8f - y + 2f) % 0.7f < 0.28f)),
        ("Stripes", "checker", (x, y) => In(((int)MathF.Floor((x + 1f) * 4f) + (int)MathF.Floor((y + 1f) * 4f)) % 2 == 0)),
        ("Flames", "flame", (x, y) => Flame(x, y, 3f)),
        ("Flames", "wild flame", (x, y) => Flame(x, y, 5f)),
        ("Logos", "bolt", Bolt),
        ("Logos", "wing", (x, y) => In(y < 0.2f + 0.5f * (1f - x * x) && y > -0.1f + 0.6f * (1f - MathF.Abs(x)) * MathF.Abs(x) * 2f - 0.4f && MathF.Abs(x) < 0.95f)),
        ("Logos", "crest", (x, y) => In(MathF.Abs(x) < 0.7f && y < 0.8f && (y > 0f || x * x + y * y < 0.5f)) * (1f - In(MathF.Abs(x) < 0.12f && y < 0.6f && y > -0.5f))),
    ];

    private static float In(bool inside) => inside ? 1f : 0f;

    /// <summary>
    /// Folds the angle into five equal sectors, so one outline serves all of them: it reaches 0.855
    /// at a tip and about 0.45 at a notch.
    /// </summary>
    private static float Star(float x, float y)
    {
        float a = MathF.Atan2(y, x) + MathF.PI / 2f, r = MathF.Sqrt(x * x + y * y);
        // The remainder is taken twice because % keeps the sign: an angle of -0.3 becomes 0.957,
        // inside 0 to 1.257. k is 1 on the sector's edges, where the tips are, and about 0.809 in
        // its middle.
        float k = MathF.Cos(MathF.PI / 5f) / MathF.Cos((a % (2f * MathF.PI / 5f) + 2f * MathF.PI / 5f) % (2f * MathF.PI / 5f) - MathF.PI / 5f);
        return In(r < 0.45f + 0.45f * (k - 0.81f) / 0.19f * 0.9f);
    }

    private static float Flame(float x, float y, float waves)
    {
        // Tongues licking to the right from the left edge.
        float t = (x + 1f) / 2f;
        // Half height of the flame: 0.85 at the left edge, 0.425 in the middle and 0 at the right
        // edge, where no point is inside.
        float reach = 0.85f * (1f - t);
        // Shifts the band by at most 0.18 up or down; a higher waves value makes the shift
        // alternate faster with y.
        float wave = 0.18f * MathF.Sin(y * waves * 3f + x * 4f);
        return In(MathF.Abs(y + wave) < reach);
    }

    private static float Bolt(float x, float y)
    {
        bool upper = y > 0f && y < 0.9f && x > -0.5f + y * 0.2f && x < 0.1f + y * 0.3f;
        // Starts at 0.05, above the upper bar's end at 0, so the two halves overlap and leave no
        // seam.
        bool lower = y <= 0.05f && y > -0.9f && x > -0.1f + y * 0.3f && x < 0.5f + y * 0.2f;
        return In(upper || lower);
    }

    // Seven segments: a top, b top-right, c bottom-right, d bottom, e bottom-left, f top-left, g middle.
    private static readonly string[] s_segments = ["abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg"];

    /// <summary>
    /// Returns 1 at the first lit segment that holds the point. d indexes s_segments and must be 0
    /// to 9.
    /// </summary>
    private static float Digit(int d, float x, float y)
    {
        // Half width, half height and half thickness: the bars reach 0.64 sideways and 0.99 up and
        // down, so a digit stays inside the picture.
        const float w = 0.5f, h = 0.85f, t = 0.14f;
        foreach (char s in s_segments[d])
        {
            bool on = s switch
            {
                'a' => MathF.Abs(y - h) < t && MathF.Abs(x) < w,
                'd' => MathF.Abs(y + h) < t && MathF.Abs(x) < w,
                'g' => MathF.Abs(y) < t && MathF.Abs(x) < w,
                'b' => MathF.Abs(x - w) < t && y > 0f && y < h + t,
                'c' => MathF.Abs(x - w) < t && y < 0f && y > -h - t,
                'e' => MathF.Abs(x + w) < t && y < 0f && y > -h - t,
                _ => MathF.Abs(x + w) < t && y > 0f && y < h + t,
            };
            if (on) return 1f;
        }
        return 0f;
    }

    /// <summary>The library: one tab per kind of picture and a tab of fonts, in their order.</summary>
    public static MultipleDecalCollections Library(TextCollection fonts)
    {
        var tabs = new List<BaseDecalCollection>();
        // GroupBy keeps the table's order of tabs and yields no empty group, so entries[0] below
        // exists.
        foreach (var group in s_pictures.GroupBy(p => p.tab))
        {
            // ToArray draws each picture once per call; the tab's icon then shares the first
            // entry's texture.
            var entries = group.Select(p => new TextureData { key = p.key, texture = Draw(p.key, p.shape) }).ToArray();
            tabs.Add(new TextureCollection { Name = group.Key, _id = group.Key, _textureSettings = entries, _icon = entries[0].texture });
        }
        // The caller's own collection is renamed and added, not a copy.
        fonts.Name = "Fonts";
        tabs.Add(fonts);
        return new MultipleDecalCollections { Name = "Library", _collections = tabs.ToArray() };
    }

    /// <summary>Number of pictures drawn in code.</summary>
    public static int Count => s_pictures.Length;

    private static Texture2D Draw(string name, Shape shape)
    {
        var pixels = new Color32[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float cover = 0f;
                for (int sy = 0; sy < 2; sy++)
                    for (int sx = 0; sx < 2; sx++)
                    {
                        // Four samples sit at the quarter points of the pixel: for x = 0, u is
                        // -0.9961 and -0.9883.
                        float u = (x + 0.25f + sx * 0.5f) / Size * 2f - 1f;
                        float v = 1f - (y + 0.25f + sy * 0.5f) / Size * 2f;
                        cover += Math.Clamp(shape(u, v), 0f, 1f);
                    }
                // Alpha is the share of samples inside, cut to a whole number: two of four give
                // 127. The clamp keeps cover at 4 or less, so the byte cannot overflow.
                pixels[y * Size + x] = new Color32(255, 255, 255, (byte)(cover / 4f * 255f));
            }
        return Texture2D.FromPixels(Size, Size, pixels, name);
    }
}
