namespace Quillmar.Vehicles;

/// <summary>Small helpers for side-view bodies in the world x-y plane.</summary>
internal static class PlanarPose2D
{
    /// <summary>The body's own x axis in world x-y for a 2D angle in degrees.</summary>
    public static Vector2 Axis(float angleDegrees)
    {
        float r = angleDegrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }
}
