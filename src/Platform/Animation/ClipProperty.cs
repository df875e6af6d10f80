namespace Platform.Animation;

/// <summary>The transform channel an animation clip's curve drives (local position, local Euler angles in degrees, local scale).</summary>
public enum ClipProperty
{
    PositionX, PositionY, PositionZ,
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    /// <summary>The alpha of "_BaseColor" in the target renderer's property block (animators only).</summary>
    Alpha,
}
