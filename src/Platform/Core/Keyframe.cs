using System.Globalization;

namespace Platform.Core;

/// <summary>One key of an AnimationCurve: a value at a time with incoming and outgoing slopes.</summary>
[Serializable]
public struct Keyframe : IEquatable<Keyframe>
{
    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    /// <summary>A key with the given slopes (value per unit of time) on each side.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    /// <summary>Where on the curve's time axis the key sits.</summary>
    public float time { readonly get; set; }

    /// <summary>The curve's value at the key.</summary>
    public float value { readonly get; set; }

    /// <summary>The slope arriving at the key; infinite makes the segment before it hold its start value.</summary>
    public float inTangent { readonly get; set; }

    /// <summary>The slope leaving the key; infinite makes the segment after it hold the key's value.</summary>
    public float outTangent { readonly get; set; }

    /// <summary>Exact equality of all four numbers.</summary>
    public readonly bool Equals(Keyframe other) =>
        time.Equals(other.time) && value.Equals(other.value) && inTangent.Equals(other.inTangent) && outTangent.Equals(other.outTangent);

    public override readonly bool Equals(object? obj) => obj is Keyframe other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(time, value, inTangent, outTangent);

    /// <summary>"(time, value, in, out)" in the invariant culture.</summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({time}, {value}, {inTangent}, {outTangent})");
}
