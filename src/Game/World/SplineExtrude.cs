/*
 * Generate turns one spline into a row of child objects: it settles the axes, has ChooseTemplates
 * pick and measure the templates, clears the existing children, then places one copy per template
 * at even spline ratios. The axes come first because GetBoundsLength measures along the forward
 * axis. Placing a copy also records two frames in that copy's own axes, one where it stands and
 * one where the next begins. LerpPoint, ModifyMesh and ModifyTransform are static: they bend a
 * mesh or move an object between a pair of frames handed in by the caller, and read no state of
 * the component.
 */
using System.Globalization;
using Platform.Physics;
using Platform.Rendering;
using Platform.Splines;

namespace Quillmar.Splines;

/// <summary>
/// Fills the first spline of a container with a row of template copies, evenly along it and turned by its tangent and
/// up (a scene tool: scene builders call Generate with a seeded random state, and the row is part of the scene).
/// </summary>
public sealed class SplineExtrude : Behaviour
{
    public enum AlignAxis { XAxis = 0, YAxis = 1, ZAxis = 2, NegativeXAxis = 3, NegativeYAxis = 4, NegativeZAxis = 5 }
    public enum UpAlignment { Spline = 0, Local = 1, World = 2 }
    public enum SpacingMode { Bounds = 0, Count = 1, Exact = 2 }
    public enum AlignmentMode { Previous = 0, Spline = 1 }

    /// <summary>A spline frame: position, unit tangent and up, and the right-hand side.</summary>
    public readonly struct SampledPoint
    {
        /// <summary>
        /// The side is up cross tangent, so up +Y with tangent +Z gives +X. Swapping the operands
        /// would mirror whatever ModifyMesh bends.
        /// </summary>
        public SampledPoint(Vector3 position, Vector3 tangent, Vector3 up)
            : this(position, tangent, up, Vectors.Normalize(Vector3.Cross(Vectors.Normalize(up), Vectors.Normalize(tangent)))) { }

        /// <summary>
        /// Tangent and up are normalized here but the side is stored as given, so the caller has to
        /// pass it at unit length, as LerpPoint does.
        /// </summary>
        public SampledPoint(Vector3 position, Vector3 tangent, Vector3 up, Vector3 cross)
        {
            Position = position;
            Tangent = Vectors.Normalize(tangent);
            Up = Vectors.Normalize(up);
            Cross = cross;
        }

        public Vector3 Position { get; }
        public Vector3 Tangent { get; }
        public Vector3 Up { get; }
        public Vector3 Cross { get; }
    }

    /// <summary>A template with its measured box.</summary>
    public readonly record struct TemplateConfig(GameObject Template, Bounds Bounds);

    internal SplineContainer? _container;
    internal TemplateFactory? _templateFactory;
    internal bool _reverse;
    internal AlignAxis _up = AlignAxis.YAxis;
    internal AlignAxis _foward = AlignAxis.ZAxis;
    internal UpAlignment _upAlignment = UpAlignment.Spline;
    internal AlignmentMode _alignmentMode = AlignmentMode.Previous;
    internal SpacingMode _spacing = SpacingMode.Bounds;
    internal int _count;
    internal float _distance;
    internal Vector3 _offset;
    internal Vector3 _scale = Vector3.One;
    internal Vector3 _previousSampledPoint;
    /// <summary>
    /// Overwritten for each copy placed, so after Generate it holds the pair of the last copy.
    /// </summary>
    internal SampledPoint[] _sampledPoints = [];

    /// <summary>Rebuilds the row. The templates are chosen and checked first: on an error the old row stays.</summary>
    public void Generate()
    {
        if (_container is null || _templateFactory is null || _container.Splines.Count == 0)
        {
            Log.Error($"Extruder '{GameObject.Name}' needs a spline container and a template picker.", this);
            return;
        }
        // May change _foward itself, and the change stays after the call. It has to run before the
        // templates are measured along that axis.
        ValidateAxis();
        var spline = _container.Splines[0];
        float length = spline.GetLength();
        List<TemplateConfig> chosen;
        try
        {
            // False also covers having nothing to place, such as a count of 0 or a spline without
            // length: the old row is then kept, not cleared.
            if (!ChooseTemplates(length, out chosen)) return;
        }
        catch (NotImplementedException e)
        {
            Log.Error(e.Message, this);
            return;
        }

        // Counts down because a child destroyed at once leaves the list and shifts those after it.
        // All children go, not just earlier copies, so a template must not be a child of this
        // object.
        for (int c = Transform.ChildCount - 1; c >= 0; c--) DestroyImmediate(Transform.GetChild(c).GameObject);

        int n = chosen.Count;
        Transform? previous = null;
        for (int k = 0; k < n; k++)
        {
            float u = Ratio(k, n);
            Sample(spline, u, out var p, out var tangent, out var up);
            var template = chosen[k].Template;
            var instance = Instantiate(template, Transform);
            var t = instance.Transform;
            var upSource = _upAlignment switch
            {
                UpAlignment.Local => Transform.Up,
                UpAlignment.World => Vector3.UnitY,
                _ => up,
            };
            var f = SwitchFoward(tangent);
            var u2 = SwitchUp(upSource);
            t.LocalPosition = p;
            t.LocalRotation = Quaternions.LookRotation(f, u2);
            t.LocalScale = _scale;
            // The offset is turned by the copy's rotation, so it is measured along the copy's own
            // axes; the rotation must be set before this line. Re-aiming the copy later does not
            // move it again.
            t.LocalPosition += Vector3.Transform(_offset, t.LocalRotation);
            instance.Layer = GameObject.Layer;
            instance.SetActive(true);
            instance.Name = string.Format(CultureInfo.InvariantCulture, "{0}_{1:D2}", template.Name, k);

            _previousSampledPoint = p;
            // Taken from the copy's rotation along the tangent, before the next pass may re-aim
            // it.
            var r = Quaternion.Inverse(t.Rotation);
            // The second frame lies where the next copy will stand, or at the spline's end for the
            // last one: with four copies the last stands at 0.75 and its second frame at 1.
            Sample(spline, k + 1 >= n ? (_reverse ? 0f : 1f) : Ratio(k + 1, n), out var p2, out var tangent2, out var up2);
            _sampledPoints =
            [
                new SampledPoint(Vector3.Zero, Vector3.Transform(tangent, r), Vector3.Transform(u2, r)),
                new SampledPoint(Vector3.Transform(p2 - p, r), Vector3.Transform(tangent2, r), Vector3.Transform(up2, r)),
            ];

            // A copy can only be aimed at its successor once that one is placed, so each pass
            // turns the copy before it. The last copy has no successor and keeps the rotation from
            // its tangent.
            if (_alignmentMode == AlignmentMode.Previous && previous is not null)
            {
                var towards = Vectors.Normalize(SwitchFoward(t.LocalPosition - previous.LocalPosition));
                previous.LocalRotation = Quaternions.LookRotation(towards, previous.Up);
            }
            previous = t;
        }
    }

    /// <summary>
    /// Divides by n, not n - 1, so the far end stays free: four copies stand at 0, 0.25, 0.5 and
    /// 0.75, or reversed at 1, 0.75, 0.5 and 0.25.
    /// </summary>
    private float Ratio(int k, int n) => _reverse ? 1f - k / (float)n : k / (float)n;

    private void Sample(Spline spline, float u, out Vector3 p, out Vector3 tangent, out Vector3 up)
    {
        spline.Evaluate(u, out p, out tangent, out up);
        // Knots without tangents have none at the very ends: take the heading just inside.
        if (tangent.LengthSquared() < 1e-10f) spline.Evaluate(Math.Clamp(u, 1e-4f, 1f - 1e-4f), out _, out tangent, out up);
        // A reversed row runs from the spline's end to its start, so the heading is flipped to
        // face the next copy.
        if (_reverse) tangent = -tangent;
    }

    /// <summary>
    /// Fills the list that fixes both the number of copies and their templates; it touches no scene
    /// object, which lets Generate give up without losing the old row.
    /// </summary>
    private bool ChooseTemplates(float length, out List<TemplateConfig> chosen)
    {
        chosen = new List<TemplateConfig>();
        switch (_spacing)
        {
            case SpacingMode.Bounds:
                if (!(length > 0f)) return false;
                float sum = 0f;
                // Adds templates until their lengths cover the spline, so the last may overshoot:
                // length 10 with templates of 3 gives four copies, which Ratio then spreads 2.5
                // apart.
                while (sum < length)
                {
                    var template = _templateFactory!.GetTemplate();
                    var box = CalculateBounds(template);
                    float l = GetBoundsLength(box);
                    // A template without length would never advance the sum, and the loop would
                    // not end.
                    if (l <= 0f)
                    {
                        Log.Error(template.Name + " has a zero length. Skipping.", this);
                        return false;
                    }
                    chosen.Add(new TemplateConfig(template, box));
                    sum += l;
                }
                return true;
            case SpacingMode.Count:
                return Pick(_count, chosen);
            default:
                // The cast drops the fraction: length 10 at distance 3 gives three copies, spread
                // evenly at about 3.33. A distance longer than the spline gives 0, which Pick
                // refuses.
                return _distance > 0f && Pick((int)(length / _distance), chosen);
        }
    }

    private bool Pick(int n, List<TemplateConfig> chosen)
    {
        if (n <= 0) return false;
        for (int k = 0; k < n; k++)
        {
            var template = _templateFactory!.GetTemplate();
            chosen.Add(new TemplateConfig(template, CalculateBounds(template)));
        }
        return true;
    }

    /// <summary>The box from the template's position grown around every renderer in its tree.</summary>
    public static Bounds CalculateBounds(GameObject template)
    {
        // Starts as a point, so the template's position is always inside the box, and a template
        // without renderers measures 0 along any axis.
        var box = new Bounds(template.Transform.Position, Vector3.Zero);
        foreach (var r in template.GetComponentsInChildren<Renderer>(true)) box.Encapsulate(r.Bounds);
        return box;
    }

    /// <summary>The box's full size along the forward axis.</summary>
    public float GetBoundsLength(Bounds box) => _foward switch
    {
        AlignAxis.XAxis or AlignAxis.NegativeXAxis => 2f * box.extents.X,
        AlignAxis.YAxis or AlignAxis.NegativeYAxis => 2f * box.extents.Y,
        AlignAxis.ZAxis or AlignAxis.NegativeZAxis => 2f * box.extents.Z,
        _ => 0f,
    };

    /// <summary>
    /// LookRotation aims a copy's z axis, so the heading is rearranged first. With XAxis a heading
    /// of +Z becomes -X; under an up of +Y the copy's own x axis then points along +Z. ZAxis passes
    /// the heading through.
    /// </summary>
    public Vector3 SwitchFoward(Vector3 v) => _foward switch
    {
        AlignAxis.XAxis => new Vector3(-v.Z, v.Y, v.X),
        AlignAxis.YAxis => new Vector3(v.X, v.Z, v.Y),
        AlignAxis.NegativeXAxis => new Vector3(v.Z, v.Y, -v.X),
        AlignAxis.NegativeYAxis => new Vector3(v.X, v.Z, -v.Y),
        AlignAxis.NegativeZAxis => new Vector3(-v.X, v.Y, -v.Z),
        _ => v,
    };

    /// <summary>
    /// YAxis passes the vector through, while the others rearrange it: +Y becomes +X under XAxis
    /// and +Z under ZAxis.
    /// </summary>
    public Vector3 SwitchUp(Vector3 v) => _up switch
    {
        AlignAxis.XAxis => new Vector3(v.Y, v.Z, v.X),
        AlignAxis.ZAxis => new Vector3(v.X, -v.Z, v.Y),
        AlignAxis.NegativeXAxis => new Vector3(-v.Y, v.Z, v.X),
        AlignAxis.NegativeYAxis => new Vector3(v.X, v.Z, -v.Y),
        AlignAxis.NegativeZAxis => new Vector3(v.Z, -v.X, v.Y),
        _ => v,
    };

    /// <summary>Forward may be neither up nor its opposite: it moves on to the next axis.</summary>
    public void ValidateAxis()
    {
        // Opposite axes lie three apart in the enum, so with up at YAxis (1) both 1 and 4 are
        // refused and become 2 and 5. One step is enough, as the new value is then one or four
        // away from up.
        if (_foward == _up || (int)_foward == ((int)_up + 3) % 6) _foward = (AlignAxis)(((int)_foward + 1) % 6);
    }

    /// <summary>The frame between the two sampled frames at a point's depth in the box.</summary>
    public static SampledPoint LerpPoint(Vector3 v, SampledPoint[] sampledPoints, Bounds box)
    {
        var (a, b) = (sampledPoints[0], sampledPoints[1]);
        float depth = 2f * box.extents.Z;
        // Depth runs along z from 0 at the first frame to the box's full size at the second: with
        // extents.Z of 2, a z of 1 gives 0.25. The ratio is not clamped, and a flat box uses the
        // first frame alone.
        float r = depth != 0f ? v.Z / depth : 0f;
        return new SampledPoint(
            a.Position + (b.Position - a.Position) * r,
            Vector3.Lerp(a.Tangent, b.Tangent, r),
            Vector3.Lerp(a.Up, b.Up, r),
            Vectors.Normalize(Vector3.Lerp(a.Cross, b.Cross, r)));
    }

    /// <summary>Bends a mesh along the two frames: each vertex goes to its depth's frame, offset by its x along the side and y along the up.</summary>
    public static void ModifyMesh(Mesh mesh, SampledPoint[] sampledPoints, Bounds box)
    {
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var frame = LerpPoint(v, sampledPoints, box);
            // Z is used up as depth and not added again. Between straight frames 4 apart along +Z
            // with up +Y, in a box 4 deep, the vertex (1, 2, 1) stays where it is.
            vertices[i] = frame.Position + v.X * frame.Cross + v.Y * frame.Up;
        }
        mesh.Vertices = vertices;
        // Normals and bounds still describe the unbent shape until they are rebuilt from the moved
        // vertices.
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    /// <summary>Bends a copy of the object's mesh (or collider mesh), or moves the object itself onto its frame.</summary>
    public static void ModifyTransform(GameObject root, SampledPoint[] sampledPoints, Bounds box)
    {
        // The first match wins: an object with a mesh in its filter returns before its collider is
        // looked at. Children are not visited.
        if (root.GetComponent<MeshFilter>() is { Mesh: { } shared } filter)
        {
            // Other objects may use the same mesh, so the bend is done on a copy that only this
            // filter receives.
            var copy = new Mesh(shared);
            ModifyMesh(copy, sampledPoints, box);
            filter.Mesh = copy;
            return;
        }
        if (root.GetComponent<MeshCollider>() is { } collider && collider.Vertices.Count > 0)
        {
            var mesh = new Mesh { Vertices = collider.Vertices.ToArray(), Triangles = collider.Triangles.ToArray() };
            ModifyMesh(mesh, sampledPoints, box);
            collider.SetMesh(mesh.Vertices, mesh.Triangles);
            return;
        }
        var t = root.Transform;
        var f = LerpPoint(t.LocalPosition, sampledPoints, box);
        t.LocalPosition = f.Position;
        // The frame's turn is applied on top of the object's own rotation, which is kept.
        t.LocalRotation = Quaternions.LookRotation(f.Tangent, f.Up) * t.LocalRotation;
    }
}
