using Platform.Rendering;

/// <summary>What one projection pass needs: the projector's frame, the picture's place in the 2 m window, the picture and its tint.</summary>
public readonly struct ProjectionParams
{
    public ProjectionParams(Vector3 position, Vector3 forward, Vector3 up, float depth, Vector2 offset, Vector2 scale,
        float tiltDegrees, float angleThreshold, Texture2D? picture, Color32 tint, bool mirrorWorldX)
    {
        Position = position;
        Forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, Forward);
        if (right.LengthSquared() < 1e-10f) right = Vector3.Cross(Vector3.UnitZ, Forward);
        Right = Vector3.Normalize(right);
        Up = Vector3.Cross(Forward, Right);
        Depth = depth;
        Offset = offset;
        Scale = scale;
        TiltRadians = tiltDegrees * MathF.PI / 180f;
        AngleThreshold = angleThreshold;
        Picture = picture;
        Tint = tint;
        MirrorWorldX = mirrorWorldX;
    }

    public Vector3 Position { get; }
    public Vector3 Forward { get; }
    public Vector3 Right { get; }
    public Vector3 Up { get; }
    public float Depth { get; }
    public Vector2 Offset { get; }
    public Vector2 Scale { get; }
    public float TiltRadians { get; }
    public float AngleThreshold { get; }
    public Texture2D? Picture { get; }
    public Color32 Tint { get; }
    public bool MirrorWorldX { get; }

    /// <summary>A world point in the projector's frame: x, y across the ±1 m window, z the depth along the beam.</summary>
    public Vector3 ToProjector(Vector3 world)
    {
        if (MirrorWorldX) world.X = -world.X;
        var d = world - Position;
        return new Vector3(Vector3.Dot(d, Right), Vector3.Dot(d, Up), Vector3.Dot(d, Forward));
    }

    /// <summary>Where a window point falls on the picture (0..1 inside): shifted, turned, then scaled.</summary>
    public Vector2 PictureUv(float x, float y)
    {
        float px = x - Offset.X, py = y - Offset.Y;
        float c = MathF.Cos(-TiltRadians), s = MathF.Sin(-TiltRadians);
        float rx = px * c - py * s, ry = px * s + py * c;
        float sx = MathF.Abs(Scale.X) < 1e-6f ? 1e-6f : Scale.X, sy = MathF.Abs(Scale.Y) < 1e-6f ? 1e-6f : Scale.Y;
        return new Vector2(rx / sx * 0.5f + 0.5f, ry / sy * 0.5f + 0.5f);
    }
}
