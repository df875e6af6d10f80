/*
 * Renders the globe's layers in memory as RGBA byte arrays, one method to a layer. Earth
 * rasterises the country triangles into a land mask with Fill and then colours by latitude and
 * noise; Population adds up the people per pixel; Percent, Climate and Religion are computed from
 * a seed alone. Pixel maps degrees to image coordinates, and Put writes the finished colours. No
 * state is kept between calls, so the same arguments give the same picture.
 */
using System.Numerics;

namespace Quillmar.Tools.GlobeData;

/// <summary>The globe's layer images (RGBA, first row at the top, x = longitude from −180°, y = latitude from +90°).</summary>
internal static class LayerImages
{
    public static byte[] Earth(int w, int h, List<GlobeCountryShape> shapes)
    {
        var land = new bool[w * h];
        foreach (var shape in shapes)
            for (int t = 0; t < shape.Triangles.Length; t += 3)
                Fill(land, w, h, Pixel(shape.LonLat[shape.Triangles[t]], w, h), Pixel(shape.LonLat[shape.Triangles[t + 1]], w, h), Pixel(shape.LonLat[shape.Triangles[t + 2]], w, h));
        var noise = new ValueNoise(11);
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float lat = 90f - (y + 0.5f) * 180f / h;
                float n = noise.Sample(x / (float)w * 24f, y / (float)h * 12f);
                Color c;
                // The tests run in order: sea first, then ice, then desert, with green land as the
                // rest. The ice edge wanders with the noise between 62° and 68°, so n = 0.5 puts
                // it at 65°.
                if (!land[y * w + x]) c = Color.Lerp(new Color(0.03f, 0.12f, 0.32f, 1f), new Color(0.05f, 0.2f, 0.42f, 1f), n);
                else if (MathF.Abs(lat) > 62f + n * 6f) c = new Color(0.9f, 0.92f, 0.95f, 1f);
                else if (Desert(lat, noise.Sample(x / (float)w * 60f, y / (float)h * 30f), n) is var d && d > 0f)
                    c = Color.Lerp(Color.Lerp(new Color(0.16f, 0.38f, 0.15f, 1f), new Color(0.78f, 0.66f, 0.42f, 1f), d), new Color(0.85f, 0.72f, 0.48f, 1f), n * d * 0.5f);
                else c = Color.Lerp(new Color(0.16f, 0.38f, 0.15f, 1f), new Color(0.35f, 0.48f, 0.22f, 1f), n);
                Put(rgba, y * w + x, c);
            }
        return rgba;
    }

    public static byte[] Population(int w, int h, List<CityRecords.City> cities)
    {
        var density = new double[w * h];
        foreach (var city in cities)
        {
            var p = Pixel(new Vector2((float)city.Lon, (float)city.Lat), w, h);
            // Longitude 180° maps to X = w, one past the last column, and latitude −90° to Y = h;
            // the clamp brings both back into the image.
            int x = Math.Clamp((int)p.X, 0, w - 1), y = Math.Clamp((int)p.Y, 0, h - 1);
            density[y * w + x] += city.Population;
        }
        // Adding 1 keeps the logarithm defined for pixels with no city and gives them exactly 0.
        // With a densest pixel of 9,999,999 people max is 7, and a pixel of 999 gets t = 3 / 7,
        // about 0.43.
        double max = Math.Log10(1 + density.Max());
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < density.Length; i++)
        {
            float t = (float)(Math.Log10(1 + density[i]) / max);
            var c = t <= 0f ? new Color(0.04f, 0.06f, 0.18f, 1f) : Color.Lerp(new Color(0.9f, 0.75f, 0.1f, 1f), new Color(1f, 0.15f, 0.05f, 1f), t);
            Put(rgba, i, c);
        }
        return rgba;
    }

    // Placeholder: a smooth seeded field of percentages in the red channel.
    public static byte[] Percent(int w, int h, int seed)
    {
        var noise = new ValueNoise(seed);
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The weights 0.7 and 0.3 add up to 1, so v stays in the noise's own range of 0 to
                // 1.
                float v = noise.Sample(x / (float)w * 8f, y / (float)h * 4f) * 0.7f + noise.Sample(x / (float)w * 24f, y / (float)h * 12f) * 0.3f;
                Put(rgba, y * w + x, new Color(v, v, v, 1f));
            }
        return rgba;
    }

    // Placeholder: zones banded by latitude with a seeded wobble.
    public static byte[] Climate(int w, int h, int seed)
    {
        var noise = new ValueNoise(seed);
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The noise shifts the latitude by up to 8° either way: a pixel at 10° with a
                // sample of 0.9 counts as 16.4° and falls in zone 1 instead of 0.
                float lat = MathF.Abs(90f - (y + 0.5f) * 180f / h) + (noise.Sample(x / (float)w * 12f, y / (float)h * 6f) - 0.5f) * 16f;
                int zone = lat < 15f ? 0 : lat < 32f ? 1 : lat < 48f ? 2 : lat < 64f ? 3 : 4;
                Put(rgba, y * w + x, GlobePalettes.ClimateColors[zone]);
            }
        return rgba;
    }

    // Placeholder: seeded regions, each of one palette entry.
    public static byte[] Religion(int w, int h, int seed)
    {
        var random = new System.Random(seed);
        // ToArray draws the sites once; left lazy, the query would draw new ones for each pixel.
        // Changing the order of the draws changes the picture for a given seed.
        var sites = Enumerable.Range(0, 48).Select(_ => (P: new Vector2(random.NextSingle() * w, random.NextSingle() * h), K: random.Next(GlobePalettes.ReligionColors.Length))).ToArray();
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x, y);
                var nearest = sites.MinBy(s => Vector2.DistanceSquared(s.P, p));
                Put(rgba, y * w + x, GlobePalettes.ReligionColors[nearest.K]);
            }
        return rgba;
    }

    // How much desert a point of the dry belts round 24° north and south holds, softened by two scales of noise.
    private static float Desert(float lat, float fine, float coarse)
    {
        // The belt is 1 at 24°, 0 at 13° and 35°, and negative beyond. As the noise terms add less
        // than 0.9, the 0.9 taken off next leaves no desert outside those limits.
        float belt = 1f - MathF.Abs(MathF.Abs(lat) - 24f) / 11f;
        return Math.Clamp((belt + coarse * 0.6f + fine * 0.3f - 0.9f) * 2.5f, 0f, 1f);
    }

    private static Vector2 Pixel(Vector2 lonLat, int w, int h) => new((lonLat.X + 180f) / 360f * w, (90f - lonLat.Y) / 180f * h);

    private static void Fill(bool[] mask, int w, int h, Vector2 a, Vector2 b, Vector2 c)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)))), x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)))), y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        // Pixel turns y downwards, which flips the winding; dividing the weights by the signed
        // area makes them positive inside for either winding.
        float area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-9f) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float u = Edge(b, c, p) / area, v = Edge(c, a, p) / area, s = Edge(a, b, p) / area;
                // The slack of 0.01 lets neighbouring triangles overlap a little, so rounding
                // leaves no unfilled pixels along their shared edge.
                if (u >= -0.01f && v >= -0.01f && s >= -0.01f) mask[y * w + x] = true;
            }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static void Put(byte[] rgba, int i, Color c)
    {
        Color32 b = c;
        rgba[i * 4] = b.r;
        rgba[i * 4 + 1] = b.g;
        rgba[i * 4 + 2] = b.b;
        rgba[i * 4 + 3] = 255;
    }

    /// <summary>Bilinear value noise on a seeded lattice that wraps round the longitude.</summary>
    private sealed class ValueNoise
    {
        private readonly float[] _lattice = new float[64 * 64];

        public ValueNoise(int seed)
        {
            var random = new System.Random(seed);
            for (int i = 0; i < _lattice.Length; i++) _lattice[i] = random.NextSingle();
        }

        public float Sample(float x, float y)
        {
            int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
            float fx = x - xi, fy = y - yi;
            fx = fx * fx * (3 - 2 * fx);
            fy = fy * fy * (3 - 2 * fy);
            float a = At(xi, yi), b = At(xi + 1, yi), c = At(xi, yi + 1), d = At(xi + 1, yi + 1);
            return (a + (b - a) * fx) * (1 - fy) + (c + (d - c) * fx) * fy;
        }

        /// <summary>
        /// The mask works because the side is 64, a power of two; it wraps 64 to 0 and −1 to 63, so
        /// no coordinate leaves the array.
        /// </summary>
        private float At(int x, int y) => _lattice[(y & 63) * 64 + (x & 63)];
    }
}
