namespace Platform.Rendering;

/// <summary>Where particles start and which way they leave: a cone, sphere or box, placed, turned and scaled in the system's frame.</summary>
[Serializable]
public sealed class ParticleShapeModule
{
    /// <summary>Off: every particle starts at the system's origin, moving along +Z.</summary>
    public bool Enabled { get; set; } = true;
    public ParticleSystemShapeType ShapeType { get; set; } = ParticleSystemShapeType.Cone;
    /// <summary>Cone half angle in degrees.</summary>
    public float Angle { get; set; } = 25f;
    public float Radius { get; set; } = 1f;
    public Vector3 Position { get; set; }
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;

    internal void CopyFrom(ParticleShapeModule o)
    {
        Enabled = o.Enabled; ShapeType = o.ShapeType; Angle = o.Angle; Radius = o.Radius;
        Position = o.Position; Rotation = o.Rotation; Scale = o.Scale;
    }
}
