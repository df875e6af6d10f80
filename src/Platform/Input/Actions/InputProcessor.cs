namespace Platform.Input.Actions;

/// <summary>A value processor of a binding or an action: dead zones, invert, scale, normalise and clamp.</summary>
internal readonly struct InputProcessor
{
    internal enum Kind : byte
    {
        AxisDeadzone, Invert, Scale, Normalize, Clamp,
        StickDeadzone, InvertVector2, ScaleVector2, NormalizeVector2,
    }

    private InputProcessor(Kind kind, float a, float b, float c)
    {
        ProcessorKind = kind;
        A = a;
        B = b;
        C = c;
    }

    public Kind ProcessorKind { get; }
    private float A { get; }
    private float B { get; }
    private float C { get; }

    /// <summary>The kind and parameters as text: processors with equal keys process alike.</summary>
    public string Key => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(int)ProcessorKind}({A:R},{B:R},{C:R})");

    /// <summary>True for the processors that work on a 2-vector; the others work on one number.</summary>
    public bool ForVector => ProcessorKind >= Kind.StickDeadzone;

    /// <summary>Builds a processor from its text entry; errors collects what was wrong.</summary>
    public static bool TryCreate(NamedParameters p, List<string> errors, out InputProcessor processor)
    {
        processor = default;
        float Read(string key, float fallback)
        {
            if (!p.TryGetFloat(key, fallback, out float v, out string error)) errors.Add(error);
            return v;
        }
        switch (p.Name.ToLowerInvariant())
        {
            case "axisdeadzone":
                processor = new(Kind.AxisDeadzone, Read("min", InputDefaults.DeadzoneMin), Read("max", InputDefaults.DeadzoneMax), 0f);
                break;
            case "stickdeadzone":
                processor = new(Kind.StickDeadzone, Read("min", InputDefaults.DeadzoneMin), Read("max", InputDefaults.DeadzoneMax), 0f);
                break;
            case "invert":
                processor = new(Kind.Invert, 0f, 0f, 0f);
                break;
            case "invertvector2":
                processor = new(Kind.InvertVector2, Read("invertX", 1f), Read("invertY", 1f), 0f);
                break;
            case "scale":
                processor = new(Kind.Scale, Read("factor", 1f), 0f, 0f);
                break;
            case "scalevector2":
                processor = new(Kind.ScaleVector2, Read("x", 1f), Read("y", 1f), 0f);
                break;
            case "normalize":
                float min = Read("min", 0f);
                processor = new(Kind.Normalize, min, Read("max", 1f), Read("zero", min));
                break;
            case "normalizevector2":
                processor = new(Kind.NormalizeVector2, 0f, 0f, 0f);
                break;
            case "clamp":
                processor = new(Kind.Clamp, Read("min", 0f), Read("max", 1f), 0f);
                break;
            default:
                errors.Add($"unknown processor '{p.Name}'");
                return false;
        }
        foreach (var unused in p.Unused) errors.Add($"processor '{p.Name}' has no parameter '{unused}'");
        return true;
    }

    /// <summary>Applies the processor to a number (in X) or to a 2-vector.</summary>
    public Vector2 Apply(Vector2 v) => ProcessorKind switch
    {
        Kind.AxisDeadzone => new Vector2(AxisDeadzone(v.X, A, B), 0f),
        Kind.Invert => new Vector2(-v.X, 0f),
        Kind.Scale => new Vector2(v.X * A, 0f),
        Kind.Normalize => new Vector2(Normalize(v.X, A, B, C), 0f),
        Kind.Clamp => new Vector2(Math.Clamp(v.X, MathF.Min(A, B), MathF.Max(A, B)), 0f),
        Kind.StickDeadzone => StickDeadzone(v, A, B),
        Kind.InvertVector2 => new Vector2(A != 0f ? -v.X : v.X, B != 0f ? -v.Y : v.Y),
        Kind.ScaleVector2 => new Vector2(v.X * A, v.Y * B),
        _ => v.LengthSquared() > 0f ? Vector2.Normalize(v) : Vector2.Zero,
    };

    /// <summary>0 inside min, ±1 beyond max, rescaled linearly between.</summary>
    public static float AxisDeadzone(float value, float min, float max)
    {
        float magnitude = MathF.Abs(value);
        if (magnitude < min) return 0f;
        if (magnitude >= max || max <= min) return MathF.Sign(value);
        return MathF.Sign(value) * (magnitude - min) / (max - min);
    }

    /// <summary>The stick's direction kept, its length dead-zoned like an axis.</summary>
    public static Vector2 StickDeadzone(Vector2 value, float min, float max)
    {
        float length = value.Length();
        if (length < min || length == 0f) return Vector2.Zero;
        return value / length * AxisDeadzone(length, min, max);
    }

    /// <summary>min..max to 0..1; with zero above min, min..zero to -1..0 and zero..max to 0..1.</summary>
    public static float Normalize(float value, float min, float max, float zero)
    {
        if (max <= min) return 0f;
        zero = Math.Clamp(zero, min, max);
        if (zero > min)
        {
            if (value >= zero) return max > zero ? Math.Clamp((value - zero) / (max - zero), 0f, 1f) : 0f;
            return -Math.Clamp((zero - value) / (zero - min), 0f, 1f);
        }
        return Math.Clamp((value - min) / (max - min), 0f, 1f);
    }
}
