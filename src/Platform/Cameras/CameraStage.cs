namespace Platform.Cameras;

/// <summary>The stages of a virtual camera's update, in the order they run; extensions are called after each.</summary>
public enum CameraStage
{
    /// <summary>Places the camera (follow components).</summary>
    Body = 0,
    /// <summary>Turns the camera (look-at components).</summary>
    Aim = 1,
    /// <summary>Adds shake as corrections.</summary>
    Noise = 2,
    /// <summary>Last chance to change the result before the brain takes it.</summary>
    Finalize = 3,
}
