/*
 * Tests how decal layers are projected onto a car's mesh and composed into its livery texture, by
 * reading single texels back. Most tests start from Painted, change a layer and call RenderFinal,
 * which gives a texture the test must destroy. The preview test instead steps a frame and looks
 * into the controller's own canvases. Dilation is tested on bare canvases, without a scene.
 */
using Platform.Rendering;
using Platform.Testing;

namespace Game.Tests.Livery;

public sealed class LiveryCompositorTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    // Texel (column, row from the top) of the quad point (x, y) on a 64-texel livery: u = (x + 2) / 4, v = (y + 2) / 4.
    private static Color32 At(Texture2D t, float x, float y)
        => t.GetPixel((int)((x + 2f) / 4f * t.Width), (int)((1f - (y + 2f) / 4f) * t.Height));

    /// <summary>
    /// Gives an editor scene with a blue car as the target and no layers yet; each test adds its
    /// own. The target is set once both builds are done.
    /// </summary>
    private (GroupModel, LiveryController, GameObject) Painted()
    {
        var (group, controller, _) = _world.Build(() => LiveryTestScene.Editor());
        var car = _world.Build(() => LiveryTestScene.Car(Color.blue));
        controller.Target = car;
        return (group, controller, car);
    }

    [Fact]
    public void ADecalProjectedOntoTheQuadPaintsItsColourWhereItLandsOnly()
    {
        var (group, controller, _) = Painted();
        LiveryTestScene.RedSquare(group);
        using var final = new Disposer(controller.RenderFinal());

        Assert.Equal(LiveryTestScene.Red, At(final.Texture, 0f, 0f));
        // The point (0.4, -0.4) is column 38, row 38 and still inside the square, while (0.7, 0)
        // below is column 43 and outside it. Unpainted texels have alpha 0 and don't take the
        // car's blue.
        Assert.Equal(LiveryTestScene.Red, At(final.Texture, 0.4f, -0.4f));
        Assert.Equal(0, At(final.Texture, 0.7f, 0f).a);
        Assert.Equal(0, At(final.Texture, -1.5f, 1.5f).a);
    }

    [Fact]
    public void TheProjectionKeepsOffsetTiltAndTheFaceItLooksAt()
    {
        var (group, controller, _) = Painted();
        var layer = LiveryTestScene.RedSquare(group);
        // Seen from +Z the projector's right is world -X: an offset of +1 moves the picture to x = -1.
        layer.Offset = new Vector2(1f, 0f);
        using (var moved = new Disposer(controller.RenderFinal()))
        {
            Assert.Equal(LiveryTestScene.Red, At(moved.Texture, -1f, 0f));
            Assert.Equal(0, At(moved.Texture, 0f, 0f).a);
        }
        // From behind, the quad's back faces the projector and takes no paint.
        layer.Offset = Vector2.Zero;
        // The offset is back at zero by now, so the centre would be red if the back face took
        // paint; a shifted square would miss that texel anyway.
        layer.Direction = -Vector3.UnitZ;
        using var behind = new Disposer(controller.RenderFinal());
        Assert.Equal(0, At(behind.Texture, 0f, 0f).a);
    }

    [Fact]
    public void OnlyTheSelectedLayerIsRedrawnAndThePreviewComposesAllInOrder()
    {
        var (group, controller, car) = Painted();
        var bottom = LiveryTestScene.RedSquare(group);
        var middle = LiveryTestScene.RedSquare(group);
        middle.Color = Color.green;
        var top = LiveryTestScene.RedSquare(group);
        top.Color = Color.blue;
        top.Scale = new Vector2(0.25f, 0.25f);
        // Selecting the middle layer splits the stack in three: what lies below it, the layer
        // itself and what lies above it, each with its own canvas.
        controller.Select(middle);
        _world.Step();

        // Index 32 * 64 + 32 is row 32, column 32, the middle of the 64-texel canvas, which all
        // three squares cover.
        Assert.Equal(LiveryTestScene.Red, controller._prevRt!.Pixels[32 * 64 + 32]);
        Assert.Equal(new Color32(0, 0, 255, 255), controller._nextRt!.Pixels[32 * 64 + 32]);
        // Seven columns right of the centre is past the quarter-scale top square but still inside
        // the selected one. The preview therefore shows blue at column 32 and green at column 39.
        Assert.Equal(new Color32(0, 255, 0, 255), controller._currRt!.Pixels[32 * 64 + 32 + 7]);
        Assert.False(controller.OnGpu);
        var preview = controller.Preview!;
        Assert.Equal(new Color32(0, 0, 255, 255), (Color32)preview.GetPixel(32, 32));
        Assert.Equal(new Color32(0, 255, 0, 255), (Color32)preview.GetPixel(32 + 7, 32));
        var material = car.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // The car's material must hold the preview object itself, so the composed result shows on
        // the car without a copy.
        Assert.Same(preview, material.GetTexture(LiveryHolder.LiveryTextureProperty));
        _ = bottom;
    }

    [Fact]
    public void MirroringPaintsTheOtherSideOfTheCarToo()
    {
        var (group, controller, car) = Painted();
        // Two quads facing out of each side of the car (x = ±1), aimed at from +X.
        var mesh = new Mesh("Sides")
        {
            Vertices = [new(1f, -1f, -1f), new(1f, -1f, 1f), new(1f, 1f, 1f), new(1f, 1f, -1f), new(-1f, -1f, -1f), new(-1f, -1f, 1f), new(-1f, 1f, 1f), new(-1f, 1f, -1f)],
            Uv = [new(0.5f, 0f), new(1f, 0f), new(1f, 1f), new(0.5f, 1f), new(0f, 0f), new(0.5f, 0f), new(0.5f, 1f), new(0f, 1f)],
        };
        // The two quads are wound in opposite directions, so that their faces point along +X and
        // -X.
        mesh.SetTriangles([0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7], 0);
        car.GetComponent<MeshFilter>()!.Mesh = mesh;
        var layer = LiveryTestScene.RedSquare(group);
        layer.Direction = Vector3.UnitX;
        layer.Offset = new Vector2(0.5f, 0f);
        // The projector stands at +X and sees the back of the other quad, which takes no paint, so
        // the far side can get its colour through the mirror alone.
        layer.Mirror = true;
        using var final = new Disposer(controller.RenderFinal());
        int painted = 0;
        for (int i = 0; i < final.Texture.PixelData.Length; i++) if (final.Texture.PixelData[i].a > 0) painted++;
        // The quad at x = -1 has u from 0 to 0.5, which is columns 0 to 31; the remainder of an
        // index divided by 64 is its column.
        var left = final.Texture.PixelData.ToArray().Where((p, i) => p.a > 0 && i % 64 < 32).Count();
        Assert.True(left > 0 && painted - left > 0, $"both sides painted ({left} of {painted})");
    }

    [Fact]
    public void DilationGrowsThePaintEightTexelsPastTheBody()
    {
        var canvas = new LiveryCanvas(32);
        var mask = new LiveryCanvas(32);
        for (int y = 10; y < 20; y++)
            for (int x = 10; x < 20; x++)
            {
                mask.Pixels[y * 32 + x] = new Color32(255, 255, 255, 255);
                canvas.Pixels[y * 32 + x] = LiveryTestScene.Red;
            }
        LiveryDilate.Run(canvas, mask, LiveryController.DilatePasses);
        // The body covers columns 10 to 19, so eight texels of growth reach column 2 and leave
        // column 1 clear. The texel (27, 27) is eight away on both axes, so growth has to work
        // diagonally too.
        Assert.Equal(LiveryTestScene.Red, canvas.Pixels[15 * 32 + 2]);
        Assert.Equal(0, canvas.Pixels[15 * 32 + 1].a);
        Assert.Equal(LiveryTestScene.Red, canvas.Pixels[27 * 32 + 27]);
    }

    /// <summary>
    /// Lets a using statement destroy the rendered texture, even when an assertion throws first.
    /// </summary>
    private sealed class Disposer(Texture2D texture) : IDisposable
    {
        public Texture2D Texture { get; } = texture;
        public void Dispose() => Object.DestroyImmediate(Texture);
    }
}
