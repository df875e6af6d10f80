namespace Platform.Cameras;

/// <summary>A blend in progress: from a camera (or a frozen state, when a blend was cut short) to the new live camera.</summary>
public sealed class CameraBlend
{
    /// <summary>The outgoing camera; null when blending from a frozen state.</summary>
    public VirtualCameraBase? From { get; internal set; }

    public VirtualCameraBase? To { get; internal set; }

    /// <summary>The outgoing state: the camera's last result, or the frozen picture a new blend started from.</summary>
    public CameraState FromState { get; internal set; } = CameraState.Default;

    public CameraBlendDefinition Definition { get; internal set; }

    /// <summary>Seconds since the blend began.</summary>
    public float TimeInBlend { get; internal set; }

    /// <summary>The incoming camera's share of the picture, 0..1.</summary>
    public float Weight => Definition.Weight(TimeInBlend);

    /// <summary>True once the incoming camera has the whole picture.</summary>
    public bool IsComplete => TimeInBlend >= Definition.Time || Definition.IsCut;
}
