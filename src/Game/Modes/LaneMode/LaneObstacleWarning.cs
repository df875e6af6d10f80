using Platform.Events;
using Platform.SharedValues;

namespace Quillmar.Vehicles;

/// <summary>How close the nearest obstacle ahead in the player's lane band is, every frame: 0 with nothing within reach, 1 level with it; also across the track's wrap.</summary>
public sealed class LaneObstacleWarning : Behaviour
{
    internal Reference<GameObject?> _player = new();
    internal Vector2 _borders = new(-1.5f, 1.5f);
    internal float _maxDistance = 100f;
    internal Reference<float> _trackLength = new(1000f);
    internal ValueList<GameObject>? _obstacles;
    internal GameEvent<float> _onWarning = new();

    protected internal override void Update()
    {
        var p = Transform.Position;
        float d1 = ObstacleDistance(p);
        // Obstacles just past the loop's start are ahead of a car near its end.
        float d2 = ObstacleDistance(p - new Vector3(_trackLength.Value, 0f, 0f));
        _onWarning.Invoke(Warning(MathF.Min(d1, d2), _maxDistance));
    }

    /// <summary>The warning for a gap: 1 − gap / reach.</summary>
    public static float Warning(float distance, float maxDistance) => maxDistance > 0f ? 1f - distance / maxDistance : 0f;

    /// <summary>The smallest gap along x to an obstacle ahead of the origin within the depth band, at most the reach.</summary>
    public float ObstacleDistance(Vector3 origin)
    {
        float distance = _maxDistance;
        if (_obstacles is null) return distance;
        var player = _player.Value;
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            if (!Object.Exists(o) || ReferenceEquals(o, player)) continue;
            var q = o.Transform.Position;
            if (q.X < origin.X || q.Z < origin.Z + _borders.X || q.Z > origin.Z + _borders.Y) continue;
            float gap = q.X - origin.X;
            if (gap <= distance) distance = gap;
        }
        return distance;
    }
}
