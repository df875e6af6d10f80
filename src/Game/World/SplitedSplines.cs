using System.Globalization;
using Platform.Splines;

namespace Quillmar.Vehicles;

/// <summary>Copies a spline container with its knot links and halves its long splines into linked pieces (a scene tool).</summary>
public sealed class SplitedSplines : Behaviour
{
    internal SplineContainer? _sourceContainer;
    internal SplineContainer? _targetContainer;
    internal float _splitDistance = 1000f;

    /// <summary>Makes the target a copy of the source: every spline in order, and every pair of linked knots linked.</summary>
    public void Clone()
    {
        if (_sourceContainer is null || _targetContainer is null) return;
        var target = _targetContainer;
        while (target.KnotLinks.Count > 0) target.KnotLinks.Unlink(target.KnotLinks[0][0]);
        for (int n = target.Splines.Count; n > 0; n--) target.RemoveSplineAt(0);
        foreach (var source in _sourceContainer.Splines) target.AddSpline(Copy(source));
        var links = _sourceContainer.KnotLinks;
        for (int g = 0; g < links.Count; g++)
        {
            var group = links[g];
            for (int a = 0; a < group.Count; a++)
                for (int b = a + 1; b < group.Count; b++)
                    target.LinkKnots(group[a], group[b]);
        }
    }

    /// <summary>Clones, then halves every spline by knot count until no piece is longer than the split distance.</summary>
    public void Split()
    {
        Clone();
        if (_targetContainer is not { } target || !(_splitDistance > 0f)) return;
        for (int i = 0; i < target.Splines.Count; i++)
        {
            var spline = target.Splines[i];
            if (MathF.Ceiling(spline.GetLength() / _splitDistance) <= 1f) continue;
            // A middle knot at an end cuts nothing: such a piece stays long instead of being split for ever.
            if (spline.Count < 3)
            {
                Log.Error($"Spline[{i}] is longer than {_splitDistance} m but has only {spline.Count} knots; it is left whole.", this);
                continue;
            }
            target.SplitSplineOnKnot(new SplineKnotIndex(i, spline.Count / 2));
            i--;
        }
    }

    /// <summary>Logs every target spline's length.</summary>
    public void LookLengths()
    {
        if (_targetContainer is null) return;
        for (int i = 0; i < _targetContainer.Splines.Count; i++)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Spline[{0}] length: {1}", i, _targetContainer.Splines[i].GetLength()));
    }

    private static Spline Copy(Spline source)
    {
        var copy = new Spline { AutoSmoothTension = source.AutoSmoothTension };
        for (int k = 0; k < source.Count; k++) copy.Add(source[k], source.GetTangentMode(k));
        copy.Closed = source.Closed;
        return copy;
    }
}
