using System.Globalization;
using System.Text.Json.Serialization;

namespace Platform.Core;

/// <summary>An axis-aligned 2D rectangle given by its minimum corner and size.</summary>
[Serializable]
public struct Rect : IEquatable<Rect>
{
    float _x, _y, _width, _height;

    /// <summary>Creates a rectangle from its minimum corner and size.</summary>
    public Rect(float x, float y, float width, float height)
    {
        _x = x;
        _y = y;
        _width = width;
        _height = height;
    }

    /// <summary>Creates a rectangle from its minimum corner and size.</summary>
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    /// <summary>The empty rectangle at the origin.</summary>
    public static Rect zero => new(0f, 0f, 0f, 0f);

    /// <summary>A rectangle spanning the given minimum and maximum coordinates.</summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    /// <summary>X of the minimum corner.</summary>
    public float x { readonly get => _x; set => _x = value; }

    /// <summary>Y of the minimum corner.</summary>
    public float y { readonly get => _y; set => _y = value; }

    /// <summary>Width (may be negative for an inverted rectangle).</summary>
    public float width { readonly get => _width; set => _width = value; }

    /// <summary>Height (may be negative for an inverted rectangle).</summary>
    public float height { readonly get => _height; set => _height = value; }

    /// <summary>The minimum corner; setting it moves the rectangle.</summary>
    [JsonIgnore]
    public Vector2 position
    {
        readonly get => new(_x, _y);
        set { _x = value.X; _y = value.Y; }
    }

    /// <summary>Width and height.</summary>
    [JsonIgnore]
    public Vector2 size
    {
        readonly get => new(_width, _height);
        set { _width = value.X; _height = value.Y; }
    }

    /// <summary>The centre; setting it moves the rectangle.</summary>
    [JsonIgnore]
    public Vector2 center
    {
        readonly get => new(_x + _width / 2f, _y + _height / 2f);
        set { _x = value.X - _width / 2f; _y = value.Y - _height / 2f; }
    }

    /// <summary>The minimum corner; setting it keeps the maximum corner.</summary>
    [JsonIgnore]
    public Vector2 min
    {
        readonly get => new(xMin, yMin);
        set { xMin = value.X; yMin = value.Y; }
    }

    /// <summary>The maximum corner; setting it keeps the minimum corner.</summary>
    [JsonIgnore]
    public Vector2 max
    {
        readonly get => new(xMax, yMax);
        set { xMax = value.X; yMax = value.Y; }
    }

    /// <summary>The left edge; setting it keeps the right edge.</summary>
    [JsonIgnore]
    public float xMin
    {
        readonly get => _x;
        set { float oldXMax = xMax; _x = value; _width = oldXMax - _x; }
    }

    /// <summary>The bottom edge; setting it keeps the top edge.</summary>
    [JsonIgnore]
    public float yMin
    {
        readonly get => _y;
        set { float oldYMax = yMax; _y = value; _height = oldYMax - _y; }
    }

    /// <summary>The right edge; setting it keeps the left edge.</summary>
    [JsonIgnore]
    public float xMax
    {
        readonly get => _x + _width;
        set => _width = value - _x;
    }

    /// <summary>The top edge; setting it keeps the bottom edge.</summary>
    [JsonIgnore]
    public float yMax
    {
        readonly get => _y + _height;
        set => _height = value - _y;
    }

    /// <summary>True when the point lies inside, min edges included and max edges excluded.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.X >= xMin && point.X < xMax && point.Y >= yMin && point.Y < yMax;

    /// <summary>Contains that, with allowInverse, also accepts rectangles of negative width or height.</summary>
    public readonly bool Contains(Vector2 point, bool allowInverse)
    {
        if (!allowInverse) return Contains(point);
        bool insideX = _width < 0f ? point.X <= _x && point.X > _x + _width : point.X >= _x && point.X < _x + _width;
        bool insideY = _height < 0f ? point.Y <= _y && point.Y > _y + _height : point.Y >= _y && point.Y < _y + _height;
        return insideX && insideY;
    }

    /// <summary>True when the point's x and y lie inside (z ignored).</summary>
    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.X, point.Y));

    /// <summary>True when the two rectangles share some area.</summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>The point at normalised coordinates (0..1 each, clamped) inside the rectangle.</summary>
    public static Vector2 NormalizedToPoint(Rect rectangle, Vector2 normalizedRectCoordinates) => new(
        Mathf.Lerp(rectangle.x, rectangle.xMax, normalizedRectCoordinates.X),
        Mathf.Lerp(rectangle.y, rectangle.yMax, normalizedRectCoordinates.Y));

    /// <summary>The normalised coordinates (0..1 each, clamped) of a point relative to the rectangle.</summary>
    public static Vector2 PointToNormalized(Rect rectangle, Vector2 point) => new(
        Mathf.InverseLerp(rectangle.x, rectangle.xMax, point.X),
        Mathf.InverseLerp(rectangle.y, rectangle.yMax, point.Y));

    /// <summary>Exact equality of corner and size.</summary>
    public readonly bool Equals(Rect other) =>
        _x.Equals(other._x) && _y.Equals(other._y) && _width.Equals(other._width) && _height.Equals(other._height);

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(_x, _y, _width, _height);

    /// <summary>Exact equality of corner and size.</summary>
    public static bool operator ==(Rect lhs, Rect rhs) => lhs.Equals(rhs);

    /// <summary>True when corner or size differ.</summary>
    public static bool operator !=(Rect lhs, Rect rhs) => !lhs.Equals(rhs);

    /// <summary>"(x:.., y:.., width:.., height:..)" with two decimals, in the invariant culture.</summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x:{_x:F2}, y:{_y:F2}, width:{_width:F2}, height:{_height:F2})");
}
