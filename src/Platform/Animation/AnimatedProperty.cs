namespace Platform.Animation;

/// <summary>What a clip curve drives on its target object: a local position, Euler angle (degrees) or scale axis, or the renderer's alpha.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    /// <summary>The alpha of "_BaseColor" in the target renderer's property block.</summary>
    Alpha,
}
