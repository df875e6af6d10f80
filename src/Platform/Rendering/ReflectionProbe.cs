using Platform.Core;

namespace Platform.Rendering;

/// <summary>Captures the surroundings into a cube map that shiny surfaces nearby reflect.</summary>
public sealed class ReflectionProbe : Behaviour
{
    /// <summary>Edge of each cube face in pixels.</summary>
    public int Resolution { get; set; } = 128;

    public ReflectionProbeTimeSlicingMode TimeSlicingMode { get; set; } = ReflectionProbeTimeSlicingMode.AllFacesAtOnce;

    /// <summary>Size of the box the probe serves, in metres.</summary>
    public Vector3 Size { get; set; } = new(10f, 10f, 10f);
}
