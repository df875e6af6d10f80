namespace Quillmar.Vehicles.Mods;

/// <summary>The arithmetic of the rim and tyre deformers, vertex by vertex, from the modelled shape to the configured wheel.</summary>
public static class WheelMeshDeform
{
    /// <summary>The bead radius of the modelled tyre, m (a 20-inch rim).</summary>
    public const float BeadRadius = 0.254f;
    /// <summary>The rim size the modelled tyre's bead stands for, inches.</summary>
    public const float ModelledTyreRim = 20.5f;
    /// <summary>The outer radius the modelled tyre stands for, m.</summary>
    public const float ModelledTyreRadius = 0.32f;

    /// <summary>A rim vertex: scaled across by the size ratio, moved and narrowed across by the width change.</summary>
    public static Vector3 Rim(Vector3 v, float ogWidth, float ogOffset, float ogRimSize, float width, float rimSize)
    {
        float s = rimSize / ogRimSize;
        float d = ogWidth - width;
        float x = v.X + d / 2f - ogOffset;
        if (v.X > 0f) x -= d * v.X / (ogWidth / 2f + ogOffset);
        return new Vector3(x, v.Y * s, v.Z * s);
    }

    /// <summary>A tyre vertex: the bead follows the rim size, the tread the tyre radius, the section the width.</summary>
    public static Vector3 Tyre(Vector3 v, float minX, float sizeX, float extZ, float width, float radius, float rimSize)
    {
        float a = rimSize / ModelledTyreRim;
        float b = radius / ModelledTyreRadius;
        float r = MathF.Sqrt(v.Y * v.Y + v.Z * v.Z);
        float t = Math.Clamp((r - BeadRadius) / (extZ - BeadRadius), 0f, 1f);
        float f = a + (b - a) * t;
        float u = sizeX > 0f ? Math.Clamp((v.X - minX) / sizeX, 0f, 1f) : 0.5f;
        return new Vector3(-width / 2f + width * u, v.Y * f, v.Z * f);
    }
}
