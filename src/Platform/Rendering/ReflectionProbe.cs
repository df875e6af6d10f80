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

    /// <summary>Baked probes are captured once for the scene; realtime ones follow it.</summary>
    public ReflectionProbeMode Mode { get; set; } = ReflectionProbeMode.Baked;

    /// <summary>Capture in high dynamic range.</summary>
    public bool Hdr { get; set; } = true;

    /// <summary>The layers the probe captures.</summary>
    public int CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>Whether moving objects show in the capture.</summary>
    public bool RenderDynamicObjects { get; set; }

    /// <summary>Distance over which the probe blends into its neighbours, in metres.</summary>
    public float BlendDistance { get; set; } = 1f;
}
