using System.Globalization;

namespace Platform.Core;

/// <summary>A half-line from an origin along a unit direction.</summary>
[Serializable]
public struct Ray
{
    Vector3 _origin;
    Vector3 _direction;

    /// <summary>Creates a ray; the direction is normalised (a zero direction stays zero).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        _origin = origin;
        _direction = Vectors.Normalize(direction);
    }

    /// <summary>Where the ray starts.</summary>
    public Vector3 origin { readonly get => _origin; set => _origin = value; }

    /// <summary>The unit direction; a value set here is normalised.</summary>
    public Vector3 direction { readonly get => _direction; set => _direction = Vectors.Normalize(value); }

    /// <summary>The point distance units along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => _origin + _direction * distance;

    /// <summary>"Origin: (x, y, z), Dir: (x, y, z)" with two decimals, in the invariant culture.</summary>
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"Origin: ({_origin.X:F2}, {_origin.Y:F2}, {_origin.Z:F2}), Dir: ({_direction.X:F2}, {_direction.Y:F2}, {_direction.Z:F2})");
}
