namespace Platform.Rendering;

/// <summary>How a reflection probe spreads its capture over frames.</summary>
public enum ReflectionProbeTimeSlicingMode
{
    /// <summary>One face of the cube per frame.</summary>
    IndividualFaces = 0,
    /// <summary>All six faces in one frame, their blur spread over the next.</summary>
    AllFacesAtOnce = 1,
    /// <summary>Everything in one frame.</summary>
    NoTimeSlicing = 2,
}
