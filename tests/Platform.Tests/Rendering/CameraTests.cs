/*
 * Checks the camera's mapping between world, view, clip, viewport and screen space, and which
 * camera counts as the main one. MakeCamera places a game object and adds a camera; the tests
 * project points, turn screen or viewport positions back into points and rays, and compare the two
 * directions. Expected pixels rest on the 1280 × 720 screen set in the constructor, whose centre
 * is (640, 360). Screen and viewport y run downward from the top, while world y runs up.
 */
using Platform.Rendering;
using Platform.Testing;

namespace Platform.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// The field initializer runs before this body, so the world already exists when the size is
    /// set.
    /// </summary>
    public CameraTests() => Screen.SetSize(1280, 720);

    public void Dispose() => _world.Dispose();

    private static Camera MakeCamera(Vector3 position, Vector3 euler, string name = "Camera")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// From no rotation through pitch alone and yaw alone to all three angles together, so a wrong
    /// rotation order or sign cannot hide.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(3f, 2f, -10f), new Vector3(20f, 0f, 0f) },
        { new Vector3(-5f, 1f, 4f), new Vector3(0f, 135f, 0f) },
        { new Vector3(1f, 8f, 1f), new Vector3(80f, 45f, 10f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void APointStraightAheadLandsInTheMiddleOfTheScreen(Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(position, euler);
        var ahead = position + camera.Transform.Forward * 7f;

        var screen = camera.WorldToScreenPoint(ahead);

        Assert.Equal(640f, screen.X, 2);
        Assert.Equal(360f, screen.Y, 2);
        // The third component is the distance along the view direction in world units, not a
        // normalised depth.
        Assert.Equal(7f, screen.Z, 3);
    }

    [Fact]
    public void CameraSpaceIsLeftHandedWithRightUpAndForwardPositive()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        var view = camera.WorldToCameraMatrix;

        // A camera at the origin with no rotation leaves the point unchanged; in particular z
        // keeps its sign.
        Assert.Equal(new Vector3(1f, 2f, 3f), Vector3.Transform(new Vector3(1f, 2f, 3f), view));
        // Right of centre is to the right on screen, up is up (screen y grows downward), behind has negative depth.
        var right = camera.WorldToScreenPoint(new Vector3(1f, 0f, 5f));
        var up = camera.WorldToScreenPoint(new Vector3(0f, 1f, 5f));
        var behind = camera.WorldToScreenPoint(new Vector3(0f, 0f, -5f));
        Assert.True(right.X > 640f);
        Assert.True(up.Y < 360f);
        Assert.True(behind.Z < 0f);
    }

    [Fact]
    public void TurningTheCameraRightMakesTheWorldSlideLeft()
    {
        var camera = MakeCamera(Vector3.Zero, new Vector3(0f, 30f, 0f));
        // A point straight down +Z now lies to the left of where the camera looks.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f)).X < 640f);
        // A positive yaw turns forward toward +x: at 30° its x is sin 30° = 0.5.
        Assert.True(camera.Transform.Forward.X > 0f);
    }

    [Fact]
    public void ProjectionMapsNearAndFarToTheEndsOfClipDepth()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 200f;
        var p = camera.ProjectionMatrix;

        var near = Vector4.Transform(new Vector4(0f, 0f, 0.5f, 1f), p);
        var far = Vector4.Transform(new Vector4(0f, 0f, 200f, 1f), p);
        // Clip values need the division by w first; depth then runs from -1 at the near plane to 1
        // at the far plane.
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);

        // The top edge of the view at distance d is d * tan(fov / 2) above the axis.
        float top = 10f * MathF.Tan(30f * Mathf.Deg2Rad);
        var edge = Vector4.Transform(new Vector4(0f, top, 10f, 1f), p);
        Assert.Equal(1f, edge.Y / edge.W, 4);
        Assert.Equal(1280f / 720f, camera.Aspect, 4);
    }

    [Fact]
    public void AnOrthographicViewIsTheSameSizeAtEveryDepthAndItsRaysAreParallel()
    {
        var camera = MakeCamera(new Vector3(1f, 2f, 3f), Vector3.Zero);
        camera.Orthographic = true;
        // The size is half the view's height: from the camera at (1, 2) the top is 2 + 2 = 4 and
        // the right edge 1 + 2 · 16 / 9 ≈ 4.56.
        camera.OrthographicSize = 2f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 20f;
        foreach (float z in new[] { 0.5f, 20f })
        {
            // Viewport (1, 0) is the top right corner, and z is the distance in front of the
            // camera. Both depths must give the same x and y.
            var corner = camera.ViewportToWorldPoint(new Vector3(1f, 0f, z));
            Assert.Equal(new Vector3(1f + 2f * 1280f / 720f, 4f, 3f + z).X, corner.X, 3);
            Assert.Equal(4f, corner.Y, 4);
            var back = camera.WorldToViewportPoint(corner);
            Assert.Equal(1f, back.X, 4);
            Assert.Equal(0f, back.Y, 4);
            var clip = Vector4.Transform(new Vector4(Vector3.Transform(corner, camera.WorldToCameraMatrix), 1f), camera.ProjectionMatrix);
            // The two depths are the near and far planes themselves, so they land on the ends of
            // clip depth.
            Assert.Equal(z == 0.5f ? -1f : 1f, clip.Z / clip.W, 4);
        }
        // Viewport (0, 1) is the bottom left corner. The ray must point straight along +z and
        // start at the left edge, 1 - 3.56 ≈ -2.56.
        var ray = camera.ViewportPointToRay(new Vector2(0f, 1f));
        Assert.True(Vector3.Distance(Vector3.UnitZ, ray.direction) < 1e-5f);
        Assert.Equal(new Vector3(1f - 2f * 1280f / 720f, 0f, 3.5f).X, ray.origin.X, 3);
    }

    [Fact]
    public void RaysAndViewportPointsAgreeWithProjection()
    {
        var camera = MakeCamera(new Vector3(2f, 3f, -4f), new Vector3(15f, -40f, 0f));

        var centre = camera.ScreenPointToRay(new Vector2(640f, 360f));
        Assert.True(Vector3.Distance(camera.Transform.Forward, centre.direction) < 1e-4f);
        // Rays start on the near plane rather than at the camera, so the origin's distance along
        // forward equals NearClipPlane.
        Assert.Equal(camera.NearClipPlane, Vector3.Dot(centre.origin - camera.Transform.Position, camera.Transform.Forward), 4);

        var corner = camera.ViewportToWorldPoint(new Vector3(0.1f, 0.8f, 12f));
        var back = camera.WorldToViewportPoint(corner);
        Assert.Equal(0.1f, back.X, 4);
        Assert.Equal(0.8f, back.Y, 4);
        Assert.Equal(12f, back.Z, 3);

        // A screen ray passes through the world point seen at that pixel.
        var pixel = camera.WorldToScreenPoint(corner);
        var ray = camera.ScreenPointToRay(new Vector2(pixel.X, pixel.Y));
        // The direction is taken from the ray's own origin, because that origin is not the
        // camera's position.
        var toPoint = Vector3.Normalize(corner - ray.origin);
        Assert.True(Vector3.Distance(toPoint, ray.direction) < 1e-4f);
    }

    [Fact]
    public void AViewportRectPlacesTheCameraInPartOfTheScreen()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        camera.Rect = new Rect(0.5f, 0f, 0.5f, 0.5f);

        // The rect is in fractions of the screen, and y = 0 is the top, so this is the upper right
        // quarter with its centre at (960, 180).
        Assert.Equal(new Rect(640f, 0f, 640f, 360f), camera.PixelRect);
        var screen = camera.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        Assert.Equal(960f, screen.X, 2);
        Assert.Equal(180f, screen.Y, 2);
    }

    [Fact]
    public void MainIsTheEnabledTaggedCameraElseTheFirstEnabled()
    {
        // The later checks count cameras, so the test first makes sure that none is left over.
        Assert.Null(Camera.Main);

        var first = MakeCamera(Vector3.Zero, Vector3.Zero, "first");
        var second = MakeCamera(Vector3.Zero, Vector3.Zero, "second");
        Assert.Same(first, Camera.Main);

        second.Tag = Camera.MainCameraTag;
        Assert.Same(second, Camera.Main);

        second.Enabled = false;
        Assert.Same(first, Camera.Main);

        second.Enabled = true;
        first.GameObject.SetActive(false);
        Assert.Same(second, Camera.Main);
        // An inactive game object takes its camera out of the list, even though the camera itself
        // was not disabled.
        Assert.Single(Camera.AllCameras);

        // Immediate destruction counts on the next line without a step. The other camera is still
        // inactive, so no main camera remains.
        Object.DestroyImmediate(second.GameObject);
        Assert.Null(Camera.Main);
    }
}
