namespace Platform.Input.Actions;

/// <summary>Values the action layer uses where an asset gives none.</summary>
internal static class InputDefaults
{
    /// <summary>Actuation at which a button counts as pressed.</summary>
    public const float PressPoint = 0.5f;

    /// <summary>A pressed button counts as released below this share of its press point, so a trigger resting on the edge does not flicker.</summary>
    public const float ReleaseFraction = 0.75f;

    /// <summary>Seconds a hold interaction waits before it performs.</summary>
    public const float HoldTime = 0.4f;

    public const float DeadzoneMin = 0.125f;
    public const float DeadzoneMax = 0.925f;
}
