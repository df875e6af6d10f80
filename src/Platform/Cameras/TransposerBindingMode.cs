namespace Platform.Cameras;

/// <summary>Which frame a follow offset is given in.</summary>
public enum TransposerBindingMode
{
    /// <summary>The target's heading about world up: the camera swings round with the target but does not roll or pitch with it.</summary>
    LockToTargetWithWorldUp,
    /// <summary>The target's full rotation.</summary>
    LockToTarget,
    /// <summary>World axes: the camera keeps its direction whatever the target does.</summary>
    WorldSpace,
}
