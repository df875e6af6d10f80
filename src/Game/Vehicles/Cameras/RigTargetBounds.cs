namespace Quillmar.Vehicles;

/// <summary>The outline points of a car that the centring camera keeps framed, optionally mirrored across the car's middle.</summary>
public sealed class RigTargetBounds : Behaviour
{
    internal bool _mirrorX;
    internal Vector3 _offset;
    internal Vector3[] _points = [];
    private Vector3[] _world = [];

    /// <summary>The points in world space: each local point plus the offset, then (when mirrored) the same with x flipped; the object's position when there are none.</summary>
    public IReadOnlyList<Vector3> Points
    {
        get
        {
            int n = _points.Length;
            int count = n == 0 ? 1 : _mirrorX ? 2 * n : n;
            if (_world.Length != count) _world = new Vector3[count];
            if (n == 0)
            {
                _world[0] = Transform.Position;
                return _world;
            }
            var m = Transform.LocalToWorldMatrix;
            for (int j = 0; j < n; j++)
            {
                var p = _points[j];
                _world[j] = Vector3.Transform(p + _offset, m);
                if (_mirrorX) _world[n + j] = Vector3.Transform(new Vector3(_offset.X - p.X, p.Y + _offset.Y, p.Z + _offset.Z), m);
            }
            return _world;
        }
    }
}
