namespace Platform.Animation;

/// <summary>The transform channel an animation clip's curve drives (local position, local Euler angles in degrees, local scale).</summary>
public enum ClipProperty
{
    PositionX, PositionY, PositionZ,
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
}
