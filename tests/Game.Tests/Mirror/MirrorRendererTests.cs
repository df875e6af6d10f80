using Platform.Rendering;
using Platform.Testing;
using Quillmar.Mirror;
using Camera = Platform.Rendering.Camera;

namespace Game.Tests.Mirror;

public sealed class MirrorRendererTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly Camera _viewer;

    public MirrorRendererTests()
    {
        Screen.SetSize(1280, 720);
        _viewer = new GameObject("viewer") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _viewer.Transform.Position = new Vector3(0f, 1.5f, -4f);
        _viewer.Transform.Rotation = Quaternions.Euler(10f, 5f, 0f);
    }

    public void Dispose() => _world.Dispose();

    private static MirrorRenderer MakeMirror(Vector3 position, Quaternion rotation)
    {
        var go = new GameObject("mirror");
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.AddComponent<MeshFilter>().Mesh = Mesh.CreatePlane(2f, 2f);
        go.AddComponent<MeshRenderer>();
        return go.AddComponent<MirrorRenderer>();
    }

    [Fact]
    public void TheMirrorTextureIsHalfTheScreenRoundedToEvenWithHalfFloatsAndSixteenBitDepth()
    {
        Screen.SetSize(1921, 1081);
        var mirror = MakeMirror(Vector3.Zero, Quaternion.Identity);
        _world.Step();
        var texture = mirror._mirrorTexture!;
        Assert.Equal((960, 540, 16, RenderTextureFormat.ARGBHalf), (texture.Width, texture.Height, texture.DepthBits, texture.Format));
        Assert.Same(texture, mirror._mirrorCamera!.TargetTexture);
        Assert.Same(texture, mirror.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        Assert.Equal("Mirror Camera", mirror._mirrorCamera.GameObject.Name);
    }

    [Fact]
    public void ATiltedMirrorReflectsPointsExactlyAcrossItsPlane()
    {
        var normal = Vector3.Normalize(new Vector3(0f, 1f, 1f));
        var r = MirrorRenderer.ReflectionMatrix(new Vector3(0f, 1f, 0f), normal);
        var p = new Vector3(0.3f, 3f, -2f);
        var image = Vector3.Transform(p, r);
        // Same distance on the other side, along the normal, and reflecting twice gives the point back.
        float before = Vector3.Dot(p - new Vector3(0f, 1f, 0f), normal);
        float after = Vector3.Dot(image - new Vector3(0f, 1f, 0f), normal);
        Assert.Equal(-before, after, 4);
        Assert.Equal(0f, Vector3.Cross(image - p, normal).Length(), 4);
        Assert.True(Vector3.Distance(p, Vector3.Transform(image, r)) < 1e-4f);
    }

    [Fact]
    public void AMirrorStandingAcrossTheRoadShowsTheViewerFromBehindIt()
    {
        // Worked example: the viewer at (0, 1.5, -4) looks along +z at an upright mirror 6 m ahead at z = 2.
        _viewer.Transform.Rotation = Quaternion.Identity;
        var mirror = MakeMirror(new Vector3(0f, 0f, 2f), Quaternions.Euler(-90f, 0f, 0f));
        Assert.Equal(-1f, mirror.Transform.Up.Z, 4); // its face turned to the viewer
        _world.Step();
        var cam = mirror._mirrorCamera!;
        // The image of the eye stands 6 m behind the glass and looks back along -z, upright.
        AssertNear(new Vector3(0f, 1.5f, 8f), cam.Transform.Position);
        AssertNear(new Vector3(0f, 0f, -1f), cam.Transform.Forward);
        AssertNear(new Vector3(0f, 1f, 0f), cam.Transform.Up);

        // Through the mirror's view-projection: straight ahead on the glass is the centre at the near plane; 1 m up
        // on the glass, 6 m away with a 60 degree view, is 1 / (6 tan 30) = 0.2887 of the half height; 1 m along +x is
        // that over the 16:9 aspect, on the left of the mirror camera, which looks back.
        var vp = mirror.GetComponent<MeshRenderer>()!.SharedMaterial!.GetMatrix("_MirrorVP");
        AssertNear(new Vector3(0f, 0f, -1f), Ndc(vp, new Vector3(0f, 1.5f, 2f)));
        AssertNear(new Vector3(0f, 0.2887f, -1f), Ndc(vp, new Vector3(0f, 2.5f, 2f)));
        AssertNear(new Vector3(-0.1624f, 0f, -1f), Ndc(vp, new Vector3(1f, 1.5f, 2f)));
    }

    [Fact]
    public void TheMirrorCameraClipsAtATiltedPlane()
    {
        var mirror = MakeMirror(new Vector3(0f, 0f, 2f), Quaternions.Euler(-60f, 0f, 0f)); // leaning back, facing the viewer
        _world.Step();
        var point = mirror.Transform.Position;
        var n = mirror.Transform.Up;
        var vp = mirror.GetComponent<MeshRenderer>()!.SharedMaterial!.GetMatrix("_MirrorVP");

        // On the plane: the near plane; behind it (against its up): clipped; in front: kept.
        var along = Vector3.Normalize(Vector3.Cross(n, Vector3.UnitX));
        Assert.Equal(-1f, Ndc(vp, point + along * 0.5f).Z, 3);
        Assert.True(Ndc(vp, point - n * 0.5f).Z < -1f);
        Assert.InRange(Ndc(vp, point + n * 3f + along).Z, -1f, 1f);
    }

    private static Vector3 Ndc(Matrix4x4 viewProjection, Vector3 world)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, false)]    // still: every second frame
    [InlineData(30f, false)]   // less than 36 degrees a frame counts as still
    [InlineData(40f, true)]    // more: every frame
    public void NewImagesFollowTurningOrEverySecondFrame(float degreesPerFrame, bool everyFrame)
    {
        var mirror = MakeMirror(new Vector3(0f, 0f, 2f), Quaternions.Euler(-90f, 0f, 0f));
        _world.Step();
        var seen = new List<bool>();
        for (int i = 0; i < 6; i++)
        {
            _viewer.Transform.Rotation *= Quaternions.Euler(0f, degreesPerFrame, 0f);
            _world.Step();
            seen.Add(mirror._mirrorCamera!.Enabled);
        }
        if (everyFrame) Assert.All(seen, Assert.True);
        else
        {
            Assert.Equal(3, seen.Count(x => x));
            for (int i = 1; i < seen.Count; i++) Assert.NotEqual(seen[i - 1], seen[i]);
        }
    }

    [Fact]
    public void DestroyingTheMirrorTakesItsCameraAndReleasesItsTexture()
    {
        var mirror = MakeMirror(Vector3.Zero, Quaternion.Identity);
        _world.Step();
        var texture = mirror._mirrorTexture!;
        texture.Create();
        var cameraObject = mirror._mirrorCamera!.GameObject;
        Object.Destroy(mirror.GameObject);
        _world.Steps(2);
        Assert.False(Object.Exists(cameraObject));
        Assert.False(texture.IsCreated);
    }
}
