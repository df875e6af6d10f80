/*
 * Checks the mesh that a line renderer generates from its points, first by asking for it directly
 * and then by building a whole frame. The ribbon has two vertices per point, in point order, and
 * they are already in world space. Its orientation depends on the main camera, so a test places
 * that camera before requesting the mesh.
 */
using Platform.Rendering;
using Platform.Testing;

namespace Platform.Tests.Rendering;

/// <summary>Thick lines: a ribbon of the set width through the points, turned to the main camera, drawn like any mesh.</summary>
public sealed class LineRendererTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static Camera MainCamera(Vector3 position)
    {
        // The tag is what marks this as the main camera, the one the ribbon turns towards.
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.Transform.LookAt(Vector3.Zero);
        return cam;
    }

    /// <summary>
    /// Views the line from straight in front, from almost overhead and from an oblique corner,
    /// since the ribbon has to be turned differently for each.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -10f)]
    [InlineData(0f, 10f, 0.5f)]
    [InlineData(7f, 3f, 7f)]
    public void TheRibbonHasItsWidthAndShowsItsFrontToTheCamera(float x, float y, float z)
    {
        var eye = new Vector3(x, y, z);
        MainCamera(eye);
        var line = new GameObject("Edge").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f)]);
        line.StartWidth = 0.2f;
        line.EndWidth = 0.1f;
        line.StartColor = Color.red;
        line.EndColor = Color.blue;
        line.SharedMaterial = new Material("Unlit");

        Assert.True(line.TryGetDrawMesh(1, out var mesh, out var world));
        Assert.Equal(Matrix4x4.Identity, world);
        var v = mesh.Vertices;
        Assert.Equal(4, v.Length);
        // Vertices 0 and 1 are the two edges at the start point, 2 and 3 those at the end point,
        // so their distances are the start and end widths.
        Assert.Equal(0.2f, Vector3.Distance(v[0], v[1]), 4);
        Assert.Equal(0.1f, Vector3.Distance(v[2], v[3]), 4);
        Assert.Equal(Color.red, mesh.Colors[0]);
        Assert.Equal(Color.blue, mesh.Colors[3]);
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product follows the winding order. A positive dot product with the
            // direction to the eye means the triangle's front faces the camera.
            var normal = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(normal, eye - v[t[i]]) > 0f, $"triangle {i / 3} turns its back on the camera");
        }
    }

    [Fact]
    public void LocalPointsFollowTheObjectAndTheLineIsDrawnInTheView()
    {
        MainCamera(new Vector3(0f, 0f, -10f));
        var line = new GameObject("Edge").AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(0f, 2f, 0f);
        // Makes indices 0 to 2 valid. Point 0 is not set and stays at the origin.
        line.PositionCount = 3;
        line.SetPosition(1, Vector3.UnitX);
        line.SetPosition(2, Vector3.UnitY);
        // Index 3 is one past the end: it logs an error and changes nothing, rather than throwing.
        line.SetPosition(3, Vector3.One);
        line.SharedMaterial = new Material("Unlit");
        Assert.Equal(new Vector3(1f, 2f, 0f), (line.GetPosition(1) + line.Transform.Position));
        Assert.Equal(["Line 'Edge': point 3 is outside its 3 points."], _world.Errors);

        var frame = RenderSystem.BuildFrame();
        var draw = Assert.Single(frame.Views[0].Draws.ToArray());
        Assert.Same(line, draw.Renderer);
        // Point 2 is (0, 1, 0) locally, and the object's offset of 2 in y lifts it to (0, 3, 0).
        Assert.True(line.Bounds.Contains(new Vector3(0f, 3f, 0f)));
        // Vertices 2 and 3 straddle point 1, so their midpoint is the point itself: (1, 0, 0) plus
        // the object's (0, 2, 0).
        Assert.Equal(new Vector3(1f, 2f, 0f), (draw.Mesh.Vertices[2] + draw.Mesh.Vertices[3]) / 2f);
    }
}
