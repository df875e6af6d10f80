using System.Globalization;

namespace Platform.Core;

/// <summary>An RGBA colour with byte channels 0..255, as stored in images and vertex colours.</summary>
[Serializable]
public struct Color32 : IEquatable<Color32>
{
    /// <summary>Red channel.</summary>
    public byte r;

    /// <summary>Green channel.</summary>
    public byte g;

    /// <summary>Blue channel.</summary>
    public byte b;

    /// <summary>Alpha (opacity) channel.</summary>
    public byte a;

    /// <summary>Creates a colour from its four channels.</summary>
    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Each channel clamped to 0..1, scaled to 0..255 and rounded.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>Each channel divided by 255.</summary>
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    static byte ToByte(float channel) => (byte)MathF.Round(Mathf.Clamp01(channel) * 255f);

    /// <summary>Interpolates from a to b by t clamped to 0..1, rounding each channel.</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Interpolates from a to b by t without clamping t; channels are rounded and kept within 0..255.</summary>
    public static Color32 LerpUnclamped(Color32 a, Color32 b, float t) => new(
        LerpChannel(a.r, b.r, t), LerpChannel(a.g, b.g, t), LerpChannel(a.b, b.b, t), LerpChannel(a.a, b.a, t));

    static byte LerpChannel(byte from, byte to, float t) =>
        (byte)Math.Clamp(MathF.Round(from + (to - from) * t), 0f, 255f);

    /// <summary>Exact channel-wise equality.</summary>
    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>Exact channel-wise equality.</summary>
    public static bool operator ==(Color32 lhs, Color32 rhs) => lhs.Equals(rhs);

    /// <summary>True when any channel differs.</summary>
    public static bool operator !=(Color32 lhs, Color32 rhs) => !lhs.Equals(rhs);

    /// <summary>"RGBA(r, g, b, a)" with byte values.</summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r}, {g}, {b}, {a})");
}
