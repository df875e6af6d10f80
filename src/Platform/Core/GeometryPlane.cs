using System.Globalization;
using System.Text.Json.Serialization;

namespace Platform.Core;

/// <summary>An infinite plane: the points p with Dot(normal, p) + distance = 0.</summary>
[Serializable]
public struct GeometryPlane
{
    Vector3 _normal;
    float _distance;

    /// <summary>The plane through point with the given normal (normalised).</summary>
    public GeometryPlane(Vector3 inNormal, Vector3 inPoint)
    {
        _normal = Vectors.Normalize(inNormal);
        _distance = -Vector3.Dot(_normal, inPoint);
    }

    /// <summary>The plane with the given normal (normalised) at signed distance d along it from the origin's side.</summary>
    public GeometryPlane(Vector3 inNormal, float d)
    {
        _normal = Vectors.Normalize(inNormal);
        _distance = d;
    }

    /// <summary>The plane through three points; the normal is Cross(b - a, c - a) normalised.</summary>
    public GeometryPlane(Vector3 a, Vector3 b, Vector3 c)
    {
        _normal = Vectors.Normalize(Vector3.Cross(b - a, c - a));
        _distance = -Vector3.Dot(_normal, a);
    }

    /// <summary>The unit normal; the plane's positive side is the one it points to.</summary>
    public Vector3 normal { readonly get => _normal; set => _normal = value; }

    /// <summary>The plane's offset: Dot(normal, p) + distance is zero on the plane.</summary>
    public float distance { readonly get => _distance; set => _distance = value; }

    /// <summary>The same plane facing the other way.</summary>
    [JsonIgnore]
    public readonly GeometryPlane flipped => new(-_normal, -_distance);

    /// <summary>Turns the plane to face the other way.</summary>
    public void Flip()
    {
        _normal = -_normal;
        _distance = -_distance;
    }

    /// <summary>The signed distance from the plane to point, positive on the normal's side.</summary>
    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(_normal, point) + _distance;

    /// <summary>True when point lies on the normal's side.</summary>
    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    /// <summary>True when both points lie on the same side.</summary>
    public readonly bool SameSide(Vector3 inPt0, Vector3 inPt1)
    {
        float d0 = GetDistanceToPoint(inPt0);
        float d1 = GetDistanceToPoint(inPt1);
        return (d0 > 0f && d1 > 0f) || (d0 <= 0f && d1 <= 0f);
    }

    /// <summary>The point of the plane nearest to point.</summary>
    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - _normal * GetDistanceToPoint(point);

    /// <summary>Where the ray crosses the plane: true with the distance along it when ahead; false when parallel (enter 0) or behind (enter negative).</summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.direction, _normal);
        float fromPlane = -Vector3.Dot(ray.origin, _normal) - _distance;
        if (MathF.Abs(along) < 1e-6f)
        {
            enter = 0f;
            return false;
        }
        enter = fromPlane / along;
        return enter > 0f;
    }

    /// <summary>"(normal:(x, y, z), distance:d)" with two decimals, in the invariant culture.</summary>
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"(normal:({_normal.X:F2}, {_normal.Y:F2}, {_normal.Z:F2}), distance:{_distance:F2})");
}
