namespace Platform.Animation;

/// <summary>The transform channel an animation clip's curve drives (local position, local Euler angles in degrees, local scale).</summary>
public enum ClipProperty
{
    PositionX, PositionY, PositionZ,
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    /// <summary>Animators only: the alpha of an interface element (its canvas group, else its colour), or of "_BaseColor" in the target renderer's property block.</summary>
    Alpha,
}
