/*
 * Generate walks the splines, gets the probe of each running number from ProbeAt and overwrites
 * its pose and settings, so a re-run reuses the objects already there. The surplus is then trimmed
 * from the last child by count, not by name. That loop needs immediate destruction, since it ends
 * only when ChildCount falls to k.
 */
using System.Globalization;
using Platform.Rendering;
using Platform.Splines;

namespace Quillmar.Highway.Shutoko;

/// <summary>Places baked reflection probes at even distances along every spline of a container (a scene tool; re-run it to update them).</summary>
public sealed class ReflectionProbesManager : Behaviour
{
    internal SplineContainer? _container;
    internal int _resolution = 64;
    internal float _spacing = 10f;
    internal float _height = 1f;
    internal bool _hdr;
    internal int _cullingMask = LayerMask.Everything;

    /// <summary>Places or updates "Reflection Probe {k}" children along the splines and removes the surplus of an earlier run.</summary>
    public void Generate()
    {
        // Written as a negation so that NaN is refused along with zero and negative spacing.
        if (_container is null || !(_spacing > 0f)) return;
        int k = 0;
        foreach (var spline in _container.Splines)
        {
            // Rounding up keeps the step at or below _spacing: 95 m at 10 m gives 10 probes, and
            // zero length gives none.
            int n = (int)MathF.Ceiling(spline.GetLength() / _spacing);
            for (int i = 0; i < n; i++)
            {
                // The parameter stops at (n - 1) / n, so a closed spline gets no second probe at
                // its seam.
                spline.Evaluate(i / (float)n, out var p, out var tangent, out var up);
                var own = Transform;
                var position = own.TransformPoint(p);
                var forward = own.TransformDirection(tangent);
                var upWorld = own.TransformDirection(up);
                var probe = ProbeAt(k);
                probe.Transform.Position = position + upWorld * _height;
                probe.Transform.Rotation = Quaternions.LookRotation(forward, upWorld);
                // The box reaches _spacing to either side of the probe, so neighbours overlap.
                probe.Size = new Vector3(2f * _spacing);
                probe.Mode = ReflectionProbeMode.Baked;
                probe.Resolution = _resolution;
                probe.Hdr = _hdr;
                probe.CullingMask = _cullingMask;
                probe.RenderDynamicObjects = false;
                probe.BlendDistance = _spacing;
                k++;
            }
        }
        while (Transform.ChildCount > k) DestroyImmediate(Transform.GetChild(Transform.ChildCount - 1).GameObject);
    }

    /// <summary>
    /// Matches by exact name, adding the component if the child lacks it.
    /// </summary>
    private ReflectionProbe ProbeAt(int k)
    {
        string name = string.Format(CultureInfo.InvariantCulture, "Reflection Probe {0}", k);
        for (int c = 0; c < Transform.ChildCount; c++)
        {
            var child = Transform.GetChild(c).GameObject;
            if (child.Name == name) return child.GetComponent<ReflectionProbe>() ?? child.AddComponent<ReflectionProbe>();
        }
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        return go.AddComponent<ReflectionProbe>();
    }
}
