/*
 * Checks render textures, the cameras that draw into them, overridden camera matrices and the
 * immediate drawing calls, all on a null backend without a GPU. Tests therefore look at settings,
 * versions, pool counts, matrices and the views from RenderSystem.BuildFrame rather than at pixels
 * drawn. Screen size and backend are set in the constructor, before any camera is made, and the
 * world is disposed after each test.
 */
using Platform.Rendering;
using Platform.Testing;

namespace Platform.Tests.Rendering;

public sealed class RenderTargetTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly NullRenderBackend _backend = new();

    public RenderTargetTests()
    {
        Screen.SetSize(1280, 720);
        RenderSystem.Backend = _backend;
    }

    public void Dispose() => _world.Dispose();

    private static Camera MakeCamera(string name, float depth = 0f, RenderTexture? target = null)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        camera.TargetTexture = target;
        return camera;
    }

    /// <summary>
    /// The asked depth is moved to one of three kept values: 8 is raised to 16, 32 is cut to 24,
    /// and 0 stays at no depth buffer.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(16, 16)]
    [InlineData(8, 16)]
    [InlineData(24, 24)]
    [InlineData(32, 24)]
    public void DepthBufferBitsAreNoneSixteenOrTwentyFour(int asked, int kept)
        => Assert.Equal(kept, new RenderTexture(8, 8, asked).DepthBits);

    [Fact]
    public void ReleasedTextureKeepsItsSettingsAndCanBeMadeAgain()
    {
        var texture = new RenderTexture(64, 32, 16, RenderTextureFormat.ARGBHalf) { UseMipMap = true, Name = "probe" };
        texture.Create();
        int version = texture.Version;
        texture.Release();
        Assert.False(texture.IsCreated);
        // Releasing raises the version, so code that remembers the earlier number can tell that
        // the texture has changed.
        Assert.True(texture.Version > version);
        Assert.Equal((64, 32, 16, RenderTextureFormat.ARGBHalf, true), (texture.Width, texture.Height, texture.DepthBits, texture.Format, texture.UseMipMap));
        // Size and name come from the arguments, while depth, format and the mipmap flag come from
        // the source, even though it has been released.
        var copy = texture.CloneSettings(128, 16, "copy");
        Assert.Equal((128, 16, 16, RenderTextureFormat.ARGBHalf, true, "copy"), (copy.Width, copy.Height, copy.DepthBits, copy.Format, copy.UseMipMap, copy.Name));
    }

    [Fact]
    public void ReadBackWithoutAGpuLeavesTheImageAlone()
    {
        var texture = new RenderTexture(4, 4);
        var image = new Texture2D(4, 4);
        image.SetPixel(0, 0, Color.red);
        // False reports that nothing was copied; the red pixel set beforehand shows that the image
        // was not cleared or overwritten either. An image of another size is answered with false
        // too, not with an exception.
        Assert.False(texture.ReadPixels(image));
        Assert.Equal(Color.red, image.GetPixel(0, 0));
        Assert.False(texture.ReadPixels(new Texture2D(2, 2)));
    }

    [Fact]
    public void CamerasDrawIntoTexturesFirstThenByDepthEachAnnouncedBeforeItIsGathered()
    {
        var target = new RenderTexture(320, 180);
        var main = MakeCamera("main", depth: -1f);
        var overlay = MakeCamera("overlay", depth: 5f);
        // The mirror has the greatest depth and would come last by depth alone. Having a target
        // texture puts it first, and depth only orders the rest: -1 before 5.
        var mirror = MakeCamera("mirror", depth: 10f, target);
        var announced = new List<string>();
        RenderSystem.BeginCameraRendering += c => announced.Add(c.GameObject.Name);

        var frame = RenderSystem.BuildFrame();

        Assert.Equal(["mirror", "main", "overlay"], announced);
        Assert.Equal(["mirror", "main", "overlay"], frame.Views.Select(v => v.Camera.GameObject.Name));
        Assert.Same(target, frame.Views[0].Target);
        Assert.Null(frame.Views[1].Target);
        // The pixel rectangle takes the size of the target, 320 by 180, not that of the 1280 by
        // 720 screen.
        Assert.Equal(new Rect(0f, 0f, 320f, 180f), frame.Views[0].PixelRect);
        Assert.Equal(320f / 180f, mirror.Aspect, 4);
    }

    [Fact]
    public void ACameraSwitchedOffWhenAnnouncedIsNotDrawn()
    {
        MakeCamera("main");
        var second = MakeCamera("second", depth: 1f);
        // The handler switches the camera off during its own announcement, so the enabled state
        // has to be looked at after the event and not only when the cameras are collected.
        RenderSystem.BeginCameraRendering += c => { if (c == second) second.Enabled = false; };
        var frame = RenderSystem.BuildFrame();
        Assert.Single(frame.Views);
    }

    [Fact]
    public void SetMatricesHoldUntilReset()
    {
        var camera = MakeCamera("cam");
        camera.Transform.Position = new Vector3(1f, 2f, 3f);
        var fromTransform = camera.WorldToCameraMatrix;
        var custom = Matrix4x4.CreateScale(2f);
        camera.WorldToCameraMatrix = custom;
        camera.ProjectionMatrix = custom;
        // Changing the field of view while a custom projection is set must not replace it. The new
        // 30 degrees show only after the reset below.
        camera.FieldOfView = 30f;
        Assert.Equal(custom, camera.WorldToCameraMatrix);
        Assert.Equal(custom, camera.ProjectionMatrix);
        // The frame uses the overridden matrices too: two scales by 2 multiply to a scale by 4.
        Assert.Equal(custom * custom, RenderSystem.BuildFrame().Views[0].ViewProjection);
        camera.ResetWorldToCameraMatrix();
        camera.ResetProjectionMatrix();
        Assert.Equal(fromTransform, camera.WorldToCameraMatrix);
        Assert.Equal(RenderMath.Perspective(30f, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane), camera.ProjectionMatrix);
    }

    [Fact]
    public void ObliqueProjectionPutsTheNearPlaneOnTheClipPlane()
    {
        var camera = MakeCamera("cam");
        // A tilted plane 5 m ahead, facing back toward the camera's far side: points beyond it stay.
        var n = Vector3.Normalize(new Vector3(0.3f, -0.2f, 1f));
        var onPlane = new Vector3(0f, 0f, 5f);
        // The plane is stored as normal and offset, with n · p + w = 0 for points on it. Here w =
        // -(n · onPlane), about -4.70, since the normalised z part of n is about 0.94 and the
        // point lies 5 ahead.
        var plane = new Vector4(n, -Vector3.Dot(n, onPlane));
        var m = camera.CalculateObliqueMatrix(plane);

        // Projects a point as a row vector and divides by w. The near plane comes out at -1 and
        // the far end of the range at 1.
        float Depth(Vector3 p)
        {
            var c = Vector4.Transform(new Vector4(p, 1f), m);
            return c.Z / c.W;
        }

        // A cross product with n is perpendicular to n, so moving along it stays on the plane.
        // This tests a second point, off the view axis.
        var along = Vector3.Normalize(Vector3.Cross(n, Vector3.UnitX));
        Assert.Equal(-1f, Depth(onPlane), 3);
        Assert.Equal(-1f, Depth(onPlane + along * 1.5f), 3);
        Assert.True(Depth(onPlane - n * 0.5f) < -1f, "in front of the plane is clipped");
        float beyond = Depth(onPlane + n * 20f);
        Assert.InRange(beyond, -1f, 1f);
        // x and y are untouched, so the picture is the same.
        var plain = camera.ProjectionMatrix;
        Assert.Equal((plain.M11, plain.M22, plain.M34), (m.M11, m.M22, m.M34));
    }

    [Fact]
    public void TemporariesAreReusedBySizeAndFormatAndReturnedOnce()
    {
        var a = RenderTexture.GetTemporary(64, 64);
        RenderTexture.ReleaseTemporary(a);
        // The second release of the same texture must be ignored. Were it pooled twice, two later
        // callers could be handed the same texture.
        RenderTexture.ReleaseTemporary(a);
        Assert.Equal(1, RenderTexture.FreeTemporaries);
        // A free 64 by 64 texture does not serve a request for another size or format, so it is
        // still in the pool for the matching request two lines on.
        Assert.NotSame(a, RenderTexture.GetTemporary(32, 32));
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 64, 0, RenderTextureFormat.ARGBHalf));
        Assert.Same(a, RenderTexture.GetTemporary(64, 64));
        // Two taken at once are two textures, never one shared.
        Assert.NotSame(RenderTexture.GetTemporary(64, 64), RenderTexture.GetTemporary(64, 64));

        RenderTexture.ReleaseTemporary(a);
        // The texture is handed back first, so that the reset finds it in the pool; it then
        // empties the pool and destroys what was in it.
        EngineLoop.Reset();
        Assert.Equal(0, RenderTexture.FreeTemporaries);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void WithoutOffScreenDrawingTheImmediateCallsDoNothingAndNeverThrow()
    {
        Assert.False(Graphics.SupportsOffscreen);
        var target = new RenderTexture(8, 8, 0);
        Graphics.SetRenderTarget(target);
        Graphics.ClearRenderTarget(Color.red);
        Graphics.DrawMeshNow(Mesh.CreateCube(1f), 0, Matrix4x4.Identity, new Material("Unlit"));
        Graphics.SetRenderTarget(null);
        Graphics.Blit(new Texture2D(8, 8), target, new Material("Unlit"));
        Assert.False(target.ReadPixels(new Texture2D(8, 8)));
        // Drawing a texture onto itself is refused even where Blit would otherwise do nothing, so
        // the mistake also shows up without a GPU.
        Assert.Throws<ArgumentException>(() => Graphics.Blit(target, target));
    }
}
