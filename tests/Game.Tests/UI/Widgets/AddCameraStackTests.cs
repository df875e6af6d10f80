/*
 * Checks that AddCameraStack puts its camera on the main camera's stack while enabled and takes it
 * off when disabled. The cameras have depths 0, 5 and 10, so the drawing order tells whether the
 * stack or the depth decides.
 */
using Platform.Rendering;
using Platform.Testing;

namespace Game.Tests.game.UI._Common;

public sealed class AddCameraStackTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheScreenCameraDrawsRightAfterTheMainCameraWhileEnabled()
    {
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        main.Depth = 0f;
        var other = new GameObject("Other").AddComponent<Camera>();
        other.Depth = 5f;
        var screen = _world.Build(() =>
        {
            var go = new GameObject("Screen Camera");
            var cam = go.AddComponent<Camera>();
            cam.Depth = 10f;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            go.AddComponent<AddCameraStack>();
            return cam;
        });

        // Stacked, the camera of depth 10 draws before the one of depth 5 and clears depth only,
        // which keeps the main camera's picture.
        Assert.Equal([screen], main.CameraStack);
        var order = RenderSystem.BuildFrame().Views.Select(v => v.Camera).ToArray();
        Assert.Equal(new[] { main, screen, other }, order);
        Assert.Equal(CameraClearFlags.Depth, screen.EffectiveClearFlags);

        // Off the stack, depth order and the camera's own clear flags apply again.
        screen.GetComponent<AddCameraStack>()!.Enabled = false;
        Assert.Empty(main.CameraStack);
        Assert.Equal(CameraClearFlags.SolidColor, screen.EffectiveClearFlags);
        order = RenderSystem.BuildFrame().Views.Select(v => v.Camera).ToArray();
        Assert.Equal(new[] { main, other, screen }, order);
    }
}
