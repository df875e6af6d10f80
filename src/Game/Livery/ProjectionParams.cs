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
        var frame = new Matrix4x4(
            Right.X, Up.X, Forward.X, 0f,
            Right.Y, Up.Y, Forward.Y, 0f,
            Right.Z, Up.Z, Forward.Z, 0f,
            -Vector3.Dot(position, Right), -Vector3.Dot(position, Up), -Vector3.Dot(position, Forward), 1f);
        WorldToProjector = mirrorWorldX ? Matrix4x4.CreateScale(-1f, 1f, 1f) * frame : frame;
        float c = MathF.Cos(-TiltRadians), s = MathF.Sin(-TiltRadians);
        float sx = MathF.Abs(scale.X) < 1e-6f ? 1e-6f : scale.X, sy = MathF.Abs(scale.Y) < 1e-6f ? 1e-6f : scale.Y;
        var turn = new Matrix4x4(c, s, 0f, 0f, -s, c, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f);
        WindowToPicture = Matrix4x4.CreateTranslation(-offset.X, -offset.Y, 0f) * turn
                          * Matrix4x4.CreateScale(0.5f / sx, 0.5f / sy, 1f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0f);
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

    /// <summary>World to the projector's frame (the mirror across x = 0 included); the CPU and GPU projectors both use it.</summary>
    public Matrix4x4 WorldToProjector { get; }

    /// <summary>A window point (x, y, 0) to its place on the picture (u, v): shifted by the offset, turned by the tilt, then scaled.</summary>
    public Matrix4x4 WindowToPicture { get; }

    /// <summary>A world point in the projector's frame: x, y across the ±1 m window, z the depth along the beam.</summary>
    public Vector3 ToProjector(Vector3 world) => Vector3.Transform(world, WorldToProjector);

    /// <summary>Where a window point falls on the picture (0..1 inside): shifted, turned, then scaled.</summary>
    public Vector2 PictureUv(float x, float y) => Vector2.Transform(new Vector2(x, y), WindowToPicture);
}
