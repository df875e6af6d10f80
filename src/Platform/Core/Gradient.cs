namespace Platform.Core;

/// <summary>Colour over 0..1 from up to 8 colour keys and 8 alpha keys, blended or fixed.</summary>
[Serializable]
public class Gradient
{
    /// <summary>The most keys of each kind a gradient holds.</summary>
    public const int MaxKeys = 8;

    // Both kept sorted by time and non-empty.
    GradientColorKey[] _colorKeys = [new(Color.white, 0f), new(Color.white, 1f)];
    GradientAlphaKey[] _alphaKeys = [new(1f, 0f), new(1f, 1f)];

    /// <summary>How the space between keys is filled.</summary>
    public GradientMode mode { get; set; } = GradientMode.Blend;

    /// <summary>A copy of the colour keys in time order; setting replaces them (1..8 keys, sorted).</summary>
    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])_colorKeys.Clone();
        set => _colorKeys = SortedColorKeys(value);
    }

    /// <summary>A copy of the alpha keys in time order; setting replaces them (1..8 keys, sorted).</summary>
    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => _alphaKeys = SortedAlphaKeys(value);
    }

    /// <summary>Replaces both sets of keys.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        // Check both before changing either, so a bad call leaves the gradient as it was.
        GradientColorKey[] colors = SortedColorKeys(colorKeys);
        GradientAlphaKey[] alphas = SortedAlphaKeys(alphaKeys);
        _colorKeys = colors;
        _alphaKeys = alphas;
    }

    static GradientColorKey[] SortedColorKeys(GradientColorKey[]? keys)
    {
        CheckCount(keys?.Length ?? 0, "colour");
        var copy = (GradientColorKey[])keys!.Clone();
        for (int i = 1; i < copy.Length; i++)
        {
            GradientColorKey k = copy[i];
            int j = i - 1;
            while (j >= 0 && copy[j].time > k.time) { copy[j + 1] = copy[j]; j--; }
            copy[j + 1] = k;
        }
        return copy;
    }

    static GradientAlphaKey[] SortedAlphaKeys(GradientAlphaKey[]? keys)
    {
        CheckCount(keys?.Length ?? 0, "alpha");
        var copy = (GradientAlphaKey[])keys!.Clone();
        for (int i = 1; i < copy.Length; i++)
        {
            GradientAlphaKey k = copy[i];
            int j = i - 1;
            while (j >= 0 && copy[j].time > k.time) { copy[j + 1] = copy[j]; j--; }
            copy[j + 1] = k;
        }
        return copy;
    }

    static void CheckCount(int count, string kind)
    {
        if (count < 1 || count > MaxKeys)
            throw new ArgumentException($"A gradient needs 1 to {MaxKeys} {kind} keys, got {count}.");
    }

    /// <summary>The colour at time (clamped to the keys' range); allocation-free.</summary>
    public Color Evaluate(float time)
    {
        Color c = EvaluateColor(time);
        c.a = EvaluateAlpha(time);
        return c;
    }

    Color EvaluateColor(float time)
    {
        GradientColorKey[] keys = _colorKeys;
        int last = keys.Length - 1;
        if (time <= keys[0].time) return keys[0].color;
        if (time >= keys[last].time) return keys[last].color;
        int i = 1;
        while (keys[i].time < time) i++;
        // Now keys[i - 1].time < time <= keys[i].time.
        if (mode == GradientMode.Fixed) return keys[i].color;
        float t = (time - keys[i - 1].time) / (keys[i].time - keys[i - 1].time);
        return Color.LerpUnclamped(keys[i - 1].color, keys[i].color, t);
    }

    float EvaluateAlpha(float time)
    {
        GradientAlphaKey[] keys = _alphaKeys;
        int last = keys.Length - 1;
        if (time <= keys[0].time) return keys[0].alpha;
        if (time >= keys[last].time) return keys[last].alpha;
        int i = 1;
        while (keys[i].time < time) i++;
        if (mode == GradientMode.Fixed) return keys[i].alpha;
        float t = (time - keys[i - 1].time) / (keys[i].time - keys[i - 1].time);
        return Mathf.LerpUnclamped(keys[i - 1].alpha, keys[i].alpha, t);
    }
}
