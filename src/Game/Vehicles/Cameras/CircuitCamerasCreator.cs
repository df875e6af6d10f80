/*
 * Walks each spline of the container at even steps of its parameter and places a named
 * CameraLocation beside and above the track at each step. Generate can be run again: Spot finds an
 * existing child by its name, so earlier spots are moved instead of duplicated, and the trailing
 * children are then removed.
 */
using System.Globalization;
using Platform.Splines;

namespace Quillmar.Vehicles;

/// <summary>Lays trackside camera spots along the splines of a track, alternating sides; run while a scene is built.</summary>
public sealed class CircuitCamerasCreator : Behaviour
{
    internal SplineContainer? _container;
    internal float _spacing = 50f;
    internal float _height = 4f;
    internal float _distance = 5f;
    internal bool _alternatingSides = true;
    internal string _tag = "Circuit";

    /// <summary>(Re)builds the spots as children of this object; surplus ones are destroyed at once.</summary>
    public void Generate()
    {
        if (_container is null) return;
        // Written as a negation so that NaN is rejected along with zero and negative spacing.
        if (!(_spacing > 0f))
        {
            Log.Error($"{Name}: camera spacing must be positive.", this);
            return;
        }
        // Running total of spots over the splines; it keeps the numbers in the names unique and
        // ends as the count to keep.
        int a = 0;
        foreach (var spline in _container.Splines)
        {
            // Rounds up: a length of 120 at spacing 50 gives 3 spots, at t = 0, 1/3 and 2/3. The
            // end, t = 1, gets none, so a closed loop has no doubled spot at its seam.
            int count = (int)MathF.Ceiling(spline.GetLength() / _spacing);
            if (count <= 0) continue;
            for (int i = 0; i < count; i++)
            {
                float t01 = (float)i / count;
                var p = spline.EvaluatePosition(t01);
                var t = spline.EvaluateTangent(t01);
                var u = spline.EvaluateUpVector(t01);
                var side = Vector3.Cross(t, u);
                // A tangent parallel to the up vector gives a near-zero cross product, which is
                // left unnormalised to avoid dividing by zero.
                if (side.LengthSquared() > 1e-12f) side = Vector3.Normalize(side);
                float distance = _alternatingSides && i % 2 == 0 ? _distance : -_distance;
                p += side * distance;

                var worldP = Transform.TransformPoint(p);
                var worldT = Transform.TransformDirection(t);
                var worldU = Transform.TransformDirection(u);
                var spot = Spot(string.Format(CultureInfo.CurrentCulture, "Circuit Camera {0:N0}", a + i));
                spot.Transform.Position = worldP + worldU * _height;
                if (worldT.LengthSquared() > 1e-12f) spot.Transform.Rotation = Quaternions.LookRotation(worldT, worldU);
                spot._tag = _tag;
            }
            a += count;
        }
        // Counts down so that each immediate removal leaves the indices still to visit unchanged.
        for (int c = Transform.ChildCount - 1; c >= a; c--) DestroyImmediate(Transform.GetChild(c).GameObject);
    }

    private CameraLocation Spot(string name)
    {
        foreach (var child in Transform.Children)
            if (child.Name == name) return child.GetComponent<CameraLocation>() ?? child.GameObject.AddComponent<CameraLocation>();
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        return go.AddComponent<CameraLocation>();
    }
}
