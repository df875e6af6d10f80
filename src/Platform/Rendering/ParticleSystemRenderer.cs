/*
 * Turns the live particles of the ParticleSystem on the same object into one mesh, four vertices
 * per particle. Bounds and TryGetDrawMesh both go through Build, so whichever asks first after the
 * system's Version changes pays for the refill and the other reuses the result. Build rewrites
 * positions, colours and offsets in place, while Grow replaces the arrays and sets up everything
 * that depends on capacity alone.
 */
using Platform.Core;

namespace Platform.Rendering;

/// <summary>Draws the particle system on its object as camera-facing quads with the first slot's material (shader "Particles").</summary>
/// <remarks>
/// Each quad's four corners sit at the particle's centre; uv2 carries the corner's offset in metres and
/// the shader spreads it in view space, so one mesh serves every camera.
/// </remarks>
public sealed class ParticleSystemRenderer : Renderer
{
    private ParticleSystem? _system;
    private Mesh? _mesh;
    /// <summary>
    /// InstanceId of the renderer that _mesh was made for; a mismatch makes Build start a new mesh.
    /// </summary>
    private int _meshFor;
    /// <summary>
    /// System Version the mesh was last filled from; Version starts at 0, so -1 forces the first
    /// fill.
    /// </summary>
    private int _builtVersion = -1;
    /// <summary>
    /// Counted in quads: the arrays hold four entries for each.
    /// </summary>
    private int _capacity;
    private Vector3[] _positions = [];
    private Color[] _colors = [];
    private Vector2[] _offsets = [];

    /// <summary>The system drawn: the one on the same object.</summary>
    public ParticleSystem? System
    {
        get
        {
            // The cached system is looked up again once it is destroyed or turns out to sit on
            // another object.
            if (_system is null || _system.IsDestroyed || !ReferenceEquals(_system.GameObject, GameObject))
                _system = GetComponent<ParticleSystem>();
            return _system;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var system = System;
            // Fetching the mesh first refills it if needed, so the bounds read below match the
            // current particles.
            if (system is null || system.ParticleCount == 0 || !TryGetDrawMesh(0, out var mesh, out var world))
                return new Bounds(Transform.Position, Vector3.Zero);
            return RenderMath.TransformBounds(mesh.Bounds, world);
        }
    }

    internal override bool TryGetDrawMesh(int frame, out Mesh mesh, out Matrix4x4 localToWorld)
    {
        mesh = null!;
        localToWorld = default;
        var system = System;
        if (system is null || system.ParticleCount == 0) return false;
        mesh = Build(system);
        // World-space particles were already transformed when spawned; applying the object's
        // matrix again would move them twice.
        localToWorld = system.Main.SimulationSpace == ParticleSystemSimulationSpace.World ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        return true;
    }

    private Mesh Build(ParticleSystem system)
    {
        // A copied renderer carries its original's mesh; it needs its own.
        if (_mesh is null || _meshFor != InstanceId)
        {
            _mesh = new Mesh("Particles") { };
            _meshFor = InstanceId;
            _capacity = 0;
            _builtVersion = -1;
        }
        if (_builtVersion == system.Version) return _mesh;
        _builtVersion = system.Version;

        var particles = system.Particles;
        // Asking for at least double keeps reallocations rare: at capacity 16, a 17th particle
        // asks for 32.
        if (particles.Length > _capacity) Grow(Math.Max(particles.Length, _capacity * 2));

        // Inverted extremes let the first particle set both ends; TryGetDrawMesh turns away an
        // empty system before this runs.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        float largest = 0f;
        // Runs over the whole capacity, so quads left behind by dead particles are overwritten
        // too.
        for (int i = 0; i < _capacity; i++)
        {
            int v = i * 4;
            if (i < particles.Length)
            {
                ref readonly var p = ref particles[i];
                float half = system.SizeOf(p) * 0.5f;
                var color = system.ColorOf(p);
                largest = MathF.Max(largest, half);
                min = Vector3.Min(min, p.Position);
                max = Vector3.Max(max, p.Position);
                for (int k = 0; k < 4; k++)
                {
                    _positions[v + k] = p.Position;
                    _colors[v + k] = color;
                }
                _offsets[v] = new Vector2(-half, -half);
                _offsets[v + 1] = new Vector2(-half, half);
                _offsets[v + 2] = new Vector2(half, half);
                _offsets[v + 3] = new Vector2(half, -half);
            }
            else
            {
                // Spare quads collapse to nothing rather than resizing the buffers every frame.
                for (int k = 0; k < 4; k++)
                {
                    _offsets[v + k] = Vector2.Zero;
                    _colors[v + k] = Color.clear;
                    // Parking spare vertices on a live particle keeps them within the bounds set
                    // below.
                    _positions[v + k] = particles.Length > 0 ? particles[0].Position : Vector3.Zero;
                }
            }
        }
        // The arrays were changed in place without being assigned again, so the mesh has to be
        // told.
        _mesh.MarkModified();
        var b = new Bounds();
        // Vertices hold only centres, hence the padding: centres from x 0 to 4 with a largest half
        // size of 0.5 give -0.5 to 4.5.
        b.SetMinMax(min - new Vector3(largest), max + new Vector3(largest));
        _mesh.Bounds = b;
        return _mesh;
    }

    private void Grow(int capacity)
    {
        // At least 16, otherwise the next power of two: 20 becomes 32.
        capacity = Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)capacity));
        _capacity = capacity;
        _positions = new Vector3[capacity * 4];
        _colors = new Color[capacity * 4];
        _offsets = new Vector2[capacity * 4];
        var uv = new Vector2[capacity * 4];
        var triangles = new int[capacity * 6];
        for (int i = 0; i < capacity; i++)
        {
            int v = i * 4;
            // Corner order must match the offsets written in Build, or the texture would turn or
            // flip.
            uv[v] = new Vector2(0f, 0f);
            uv[v + 1] = new Vector2(0f, 1f);
            uv[v + 2] = new Vector2(1f, 1f);
            uv[v + 3] = new Vector2(1f, 0f);
            int t = i * 6;
            // Two triangles share the diagonal from corner 0 to corner 2.
            triangles[t] = v; triangles[t + 1] = v + 1; triangles[t + 2] = v + 2;
            triangles[t + 3] = v; triangles[t + 4] = v + 2; triangles[t + 5] = v + 3;
        }
        var mesh = _mesh!;
        mesh.Clear();
        mesh.Vertices = _positions;
        mesh.Colors = _colors;
        mesh.Uv = uv;
        mesh.Uv2 = _offsets;
        var up = new Vector3[capacity * 4];
        Array.Fill(up, Vector3.UnitY);
        mesh.Normals = up;
        mesh.SetTriangles(triangles, 0);
    }
}
