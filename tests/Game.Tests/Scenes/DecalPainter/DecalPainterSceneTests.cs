using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Scenes;

namespace Game.Tests.Scenes.DecalPainter;

/// <summary>The single-decal painter as a player meets it: the decal lands where the camera looks, and keys and pad steer decal, camera and car.</summary>
public sealed class DecalPainterSceneTests : IDisposable
{
    private readonly TestWorld _world = new();

    public DecalPainterSceneTests()
    {
        Screen.SetSize(1280, 720);
        GameScenes.Register();
        SceneManager.LoadScene(DecalPainterScene.Name);
        _world.Run(0.5f);
    }

    public void Dispose() => _world.Dispose();

    private static DecalDrawer Drawer => Object.FindFirstObjectByType<DecalDrawer>()!;

    private static Camera Main => Camera.Main!;

    // The body's texel under a screen point, found with a ray against the body's own triangles.
    private static bool TexelUnder(Vector2 screen, out Vector2 uv)
    {
        bool hit = Physics.Raycast(Main.ScreenPointToRay(screen), out var h, 50f, 1 << 28);
        uv = h.TextureCoord;
        return hit;
    }

    private static Color32 Painted(Vector2 uv)
    {
        var t = Drawer.Texture!;
        return t.PixelData[Math.Clamp((int)((1f - uv.Y) * t.Height), 0, t.Height - 1) * t.Width + Math.Clamp((int)(uv.X * t.Width), 0, t.Width - 1)];
    }

    private void ColliderOnTheBody()
    {
        foreach (var renderer in Drawer._meshRenderers)
        {
            renderer.GameObject.Layer = 28;
            var mesh = renderer.Mesh!;
            // Only the painted sub-mesh: glass and lamps take no paint.
            int slot = Array.FindIndex(renderer.SharedMaterials, m => ReferenceEquals(m, Drawer._instancedMaterial));
            renderer.GameObject.AddComponent<MeshCollider>().SetMesh(mesh.Vertices, mesh.GetIndices(slot).ToArray(), mesh.Uv);
        }
        _world.Step();
    }

    [Theory]
    [InlineData(-3.2f, 1.5f, -4.2f)]
    [InlineData(4f, 1.2f, 1f)]
    [InlineData(0f, 2.5f, 5f)]
    public void TheDecalIsPaintedOnTheBodyWhereTheCameraLooks(float x, float y, float z)
    {
        ColliderOnTheBody();
        Main.Transform.Position = new Vector3(x, y, z);
        Main.Transform.LookAt(new Vector3(0f, 0.6f, 0f));
        _world.Steps(2);

        var centre = new Vector2(640f, 360f);
        Assert.True(TexelUnder(centre, out var looked), "the camera looks at the car");
        var decal = Painted(looked);
        Assert.True(decal.a > 200 && decal.r > 200 && decal.b < 80, $"the decal's yellow where the camera looks, not {decal}");
        // The far side of the car, seen from the opposite point, stays bare.
        var opposite = new Vector3(-x, y, -z);
        Assert.True(Physics.Raycast(opposite, new Vector3(0f, 0.6f, 0f) - opposite, out var far, 50f, 1 << 28));
        Assert.Equal(0, Painted(far.TextureCoord).a);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void KeysMoveScaleAndTurnTheDecalAndPadAndKeysMoveTheCameraAndTheCar()
    {
        var drawer = Drawer;
        var start = (drawer.Offset, drawer.Scale, drawer.Rotation);
        foreach (var key in new[] { Key.I, Key.U, Key.Q }) _world.Keyboard.SetKey(key, true);
        _world.Run(1f);
        foreach (var key in new[] { Key.I, Key.U, Key.Q }) _world.Keyboard.SetKey(key, false);
        _world.Step();
        Assert.InRange(drawer.Offset.Y - start.Offset.Y, 0.5f, 0.7f);
        Assert.Equal(start.Offset.X, drawer.Offset.X, 3);
        Assert.True(drawer.Scale.X > start.Scale.X + 0.2f && drawer.Scale.Y > start.Scale.Y + 0.2f, $"scale {drawer.Scale}");
        Assert.InRange(drawer.Rotation - start.Rotation, 50f, 70f);

        // The pad: the d-pad moves the decal sideways, the left stick flies the camera closer, but never nearer than 2 m.
        var camera = Main.Transform.Position;
        _world.Gamepad.SetButton(GamepadButton.DpadRight, true);
        _world.Gamepad.SetLeftStick(new Vector2(0f, 1f));
        _world.Run(3f);
        _world.Gamepad.SetButton(GamepadButton.DpadRight, false);
        _world.Gamepad.SetLeftStick(Vector2.Zero);
        _world.Step();
        Assert.True(drawer.Offset.X > start.Offset.X + 1f);
        Assert.True(Main.Transform.Position.Length() < camera.Length() - 1f, "the camera flew in");
        Assert.True(Main.Transform.Position.Length() >= 2f - 1e-3f, $"the camera keeps its distance, at {Main.Transform.Position}");

        // T drives the car forward (away from the camera) over the floor, stopping at the edge of its 2 m x 4 m patch.
        var car = Object.FindFirstObjectByType<LimitedMove>()!.Transform;
        _world.Keyboard.SetKey(Key.T, true);
        _world.Run(6f);
        _world.Keyboard.SetKey(Key.T, false);
        Assert.True(MathF.Abs(car.Position.X) <= 1f + 1e-3f && MathF.Abs(car.Position.Z) <= 2f + 1e-3f, $"the car left its patch: {car.Position}");
        Assert.True(car.Position.Length() > 1f, "the car moved");
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void BackspaceLeadsBackToTheSceneSelection()
    {
        _world.Tap(Key.Backspace);
        Assert.True(_world.RunUntil(() => SceneManager.GetActiveScene().Name == SelectorScene.Name, 2f));
    }
}
