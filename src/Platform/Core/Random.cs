namespace Platform.Core;

/// <summary>The game's one seeded random source (xorshift128); main thread only, reset to a fixed seed between worlds.</summary>
public static class Random
{
    const int DefaultSeed = 0x5EED;

    static uint _x, _y, _z, _w;

    static Random()
    {
        InitState(DefaultSeed);
        EngineLoop.AddResetHook(ResetState);
    }

    /// <summary>Restarts the sequence from seed; the same seed always gives the same numbers.</summary>
    public static void InitState(int seed)
    {
        // Spread the seed over the four words; xorshift needs a state that is not all zero, which this never is.
        uint s = (uint)seed;
        _x = s;
        _y = _x * 1812433253u + 1u;
        _z = _y * 1812433253u + 1u;
        _w = _z * 1812433253u + 1u;
    }

    // Called by the loop's reset hook so every world starts from the same numbers.
    internal static void ResetState() => InitState(DefaultSeed);

    static uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        _x = _y;
        _y = _z;
        _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>A float in 0..1, both ends included.</summary>
    public static float value => (NextUInt() & 0xFFFFFFu) / 16777215f;

    /// <summary>A float in min..max, both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * value;

    /// <summary>An int from min up to but not including max (min itself when they are equal; reversed bounds count down from min).</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (minInclusive == maxExclusive) return minInclusive;
        // Multiply-shift maps 32 random bits onto the span without the bias of a modulo.
        ulong span = (ulong)Math.Abs((long)maxExclusive - minInclusive);
        long offset = (long)((NextUInt() * span) >> 32);
        return (int)(minInclusive < maxExclusive ? minInclusive + offset : minInclusive - offset);
    }

    /// <summary>A point spread evenly inside the sphere of radius 1.</summary>
    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point spread evenly inside the circle of radius 1.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Signed(), Signed());
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A direction spread evenly over the sphere of radius 1.</summary>
    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                float sq = p.LengthSquared();
                // Far from the centre, so normalising does not magnify rounding.
                if (sq <= 1f && sq > 1e-4f) return p / MathF.Sqrt(sq);
            }
        }
    }

    /// <summary>A rotation spread evenly over all orientations.</summary>
    public static Quaternion rotation
    {
        get
        {
            float u1 = value, u2 = value, u3 = value;
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            (float s2, float c2) = MathF.SinCos(2f * MathF.PI * u2);
            (float s3, float c3) = MathF.SinCos(2f * MathF.PI * u3);
            return Quaternions.Normalize(new Quaternion(a * s2, a * c2, b * s3, b * c3));
        }
    }

    /// <summary>An opaque colour of any hue, saturation and value.</summary>
    public static Color ColorHSV() => ColorHSV(0f, 1f, 0f, 1f, 0f, 1f, 1f, 1f);

    /// <summary>An opaque colour with hue in the given range and any saturation and value.</summary>
    public static Color ColorHSV(float hueMin, float hueMax) => ColorHSV(hueMin, hueMax, 0f, 1f, 0f, 1f, 1f, 1f);

    /// <summary>An opaque colour with hue and saturation in the given ranges.</summary>
    public static Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax) =>
        ColorHSV(hueMin, hueMax, saturationMin, saturationMax, 0f, 1f, 1f, 1f);

    /// <summary>An opaque colour with hue, saturation and value in the given ranges.</summary>
    public static Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax, float valueMin, float valueMax) =>
        ColorHSV(hueMin, hueMax, saturationMin, saturationMax, valueMin, valueMax, 1f, 1f);

    /// <summary>A colour with hue, saturation, value and alpha each in the given range (all 0..1).</summary>
    public static Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax,
        float valueMin, float valueMax, float alphaMin, float alphaMax)
    {
        float h = Mathf.Lerp(hueMin, hueMax, value);
        float s = Mathf.Lerp(saturationMin, saturationMax, value);
        float v = Mathf.Lerp(valueMin, valueMax, value);
        Color c = Color.HSVToRGB(h, s, v);
        c.a = Mathf.Lerp(alphaMin, alphaMax, value);
        return c;
    }

    static float Signed() => value * 2f - 1f;
}
