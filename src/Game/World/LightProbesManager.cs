using Platform.Splines;

namespace Quillmar.Highway.Shutoko;

/// <summary>Settings of a light-probe layout along a spline container; kept as settings (the renderer bakes no light probes).</summary>
public sealed class LightProbesManager : Behaviour
{
    internal SplineContainer? _container;
    internal int _rows;
    internal int _columns;
    internal Vector3 _spacing;
    internal float _floorOffset = 0.2f;
}
