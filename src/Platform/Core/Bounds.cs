using System.Globalization;
using System.Text.Json.Serialization;

namespace Platform.Core;

/// <summary>An axis-aligned box given by its centre and half-size.</summary>
[Serializable]
public struct Bounds : IEquatable<Bounds>
{
    Vector3 _center;
    Vector3 _extents;

    /// <summary>Creates a box from its centre and full size.</summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        _center = center;
        _extents = size * 0.5f;
    }

    /// <summary>The middle of the box.</summary>
    public Vector3 center { readonly get => _center; set => _center = value; }

    /// <summary>Half the size along each axis.</summary>
    public Vector3 extents { readonly get => _extents; set => _extents = value; }

    /// <summary>The full size along each axis.</summary>
    [JsonIgnore]
    public Vector3 size { readonly get => _extents * 2f; set => _extents = value * 0.5f; }

    /// <summary>The minimum corner; setting it keeps the maximum corner.</summary>
    [JsonIgnore]
    public Vector3 min { readonly get => _center - _extents; set => SetMinMax(value, max); }

    /// <summary>The maximum corner; setting it keeps the minimum corner.</summary>
    [JsonIgnore]
    public Vector3 max { readonly get => _center + _extents; set => SetMinMax(min, value); }

    /// <summary>Makes the box span min..max.</summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        _extents = (max - min) * 0.5f;
        _center = min + _extents;
    }

    /// <summary>Grows the box to include point.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    /// <summary>Grows the box to include another box.</summary>
    public void Encapsulate(Bounds bounds)
    {
        Encapsulate(bounds._center - bounds._extents);
        Encapsulate(bounds._center + bounds._extents);
    }

    /// <summary>Adds amount to the size along every axis.</summary>
    public void Expand(float amount) => _extents += new Vector3(amount * 0.5f);

    /// <summary>Adds amount to the size, axis by axis.</summary>
    public void Expand(Vector3 amount) => _extents += amount * 0.5f;

    /// <summary>True when point lies inside or on the surface.</summary>
    public readonly bool Contains(Vector3 point)
    {
        Vector3 lo = min, hi = max;
        return point.X >= lo.X && point.X <= hi.X
            && point.Y >= lo.Y && point.Y <= hi.Y
            && point.Z >= lo.Z && point.Z <= hi.Z;
    }

    /// <summary>True when the boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds bounds)
    {
        Vector3 lo = min, hi = max, otherLo = bounds.min, otherHi = bounds.max;
        return lo.X <= otherHi.X && hi.X >= otherLo.X
            && lo.Y <= otherHi.Y && hi.Y >= otherLo.Y
            && lo.Z <= otherHi.Z && hi.Z >= otherLo.Z;
    }

    /// <summary>The point of the box (surface or inside) nearest to point.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, min, max);

    /// <summary>The squared distance from point to the box (0 inside).</summary>
    public readonly float SqrDistance(Vector3 point) => (ClosestPoint(point) - point).LengthSquared();

    /// <summary>True when the ray meets the box; distance is where it enters, or 0 when it starts inside.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        Vector3 lo = min, hi = max, o = ray.origin, d = ray.direction;
        float tNear = 0f;
        float tFar = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], loa = lo[axis], hia = hi[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                // Parallel to this pair of faces: it hits only if it already runs between them.
                if (oa < loa || oa > hia) return false;
                continue;
            }
            float t1 = (loa - oa) / da;
            float t2 = (hia - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tNear) tNear = t1;
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar) return false;
        }
        distance = tNear;
        return true;
    }

    /// <summary>Exact equality of centre and extents.</summary>
    public readonly bool Equals(Bounds other) => _center.Equals(other._center) && _extents.Equals(other._extents);

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(_center, _extents);

    /// <summary>Exact equality of centre and extents.</summary>
    public static bool operator ==(Bounds lhs, Bounds rhs) => lhs.Equals(rhs);

    /// <summary>True when centre or extents differ.</summary>
    public static bool operator !=(Bounds lhs, Bounds rhs) => !lhs.Equals(rhs);

    /// <summary>"Center: (x, y, z), Extents: (x, y, z)" with two decimals, in the invariant culture.</summary>
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"Center: ({_center.X:F2}, {_center.Y:F2}, {_center.Z:F2}), Extents: ({_extents.X:F2}, {_extents.Y:F2}, {_extents.Z:F2})");
}
