/*
 * Tests per-renderer property overrides and how they resolve into the colours of the final draw
 * items. MakeCar builds a cube with two material slots that share the fixture's paint and glass,
 * the tests attach blocks to a renderer or to one slot, and Draw finds the resulting item in a
 * built frame. Because the materials are shared, an override that leaked into one would show on
 * other cars. The last tests cover private material instances and creating textures from raw
 * pixels.
 */
using Platform.Rendering;
using Platform.Testing;

namespace Platform.Tests.Rendering;

public sealed class PropertyBlockTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly NullRenderBackend _backend = new();
    private readonly Material _paint = new("Standard") { Name = "paint" };
    private readonly Material _glass = new("Standard") { Name = "glass" };

    public PropertyBlockTests()
    {
        Screen.SetSize(1280, 720);
        RenderSystem.Backend = _backend;
        _paint.SetColor("_BaseColor", Color.white);
    }

    public void Dispose() => _world.Dispose();

    private MeshRenderer MakeCar(string name, float x)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0f, 10f);
        var mesh = Mesh.CreateCube();
        // Repeats the cube's triangles as submesh 1, so the second material slot has geometry to
        // draw and appears as its own draw item.
        mesh.SetTriangles(mesh.GetTriangles(0), 1);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterials = [_paint, _glass];
        return r;
    }

    /// <summary>
    /// Finds the item by object name and slot in the first view. It throws when there is none, so a
    /// missing draw fails with a clear message instead of a default item with misleading colours.
    /// </summary>
    private static DrawItem Draw(RenderFrame frame, string renderer, int slot)
    {
        foreach (var d in frame.Views[0].Draws)
            if (d.Renderer.Name == renderer && d.SubMesh == slot) return d;
        throw new InvalidOperationException($"no draw of {renderer} slot {slot}");
    }

    [Fact]
    public void CarsSharingAMaterialShowTheirOwnColoursAndTheMaterialStaysUntouched()
    {
        new GameObject("cam").AddComponent<Camera>();
        var red = MakeCar("red", -1f);
        var blue = MakeCar("blue", 1f);
        var block = new MaterialPropertyBlock();
        // Loads red's current values before changing one, the usual pattern for keeping overrides
        // that are already set. There are none yet.
        red.GetPropertyBlock(block, 0);
        block.SetColor("_BaseColor", Color.red);
        red.SetPropertyBlock(block, 0);
        block.SetColor("_BaseColor", Color.blue);
        blue.SetPropertyBlock(block, 0);
        // The same block served both cars and is changed once more here. If a renderer kept a
        // reference instead of a copy, the cars would turn green.
        block.SetColor("_BaseColor", Color.green);

        var frame = RenderSystem.BuildFrame();
        Assert.Equal(Color.red, Draw(frame, "red", 0).BaseColor);
        Assert.Equal(Color.blue, Draw(frame, "blue", 0).BaseColor);
        // The override was set for slot 0 only, so slot 1 still shows the glass material's own
        // white.
        Assert.Equal(Color.white, Draw(frame, "red", 1).BaseColor);
        Assert.Equal(Color.white, _paint.GetColor("_BaseColor"));
        Assert.Same(_paint, red.SharedMaterials[0]);
    }

    [Fact]
    public void ASlotBlockWinsOverTheRendererBlockWhichWinsOverTheMaterial()
    {
        new GameObject("cam").AddComponent<Camera>();
        var car = MakeCar("car", 0f);
        _glass.SetColor("_EmissionColor", Color.gray);
        var all = new MaterialPropertyBlock();
        all.SetColor("_EmissionColor", Color.yellow);
        // Without a slot index the block applies to the whole renderer and acts as the fallback
        // for slots that have no block of their own.
        car.SetPropertyBlock(all);
        var slot = new MaterialPropertyBlock();
        slot.SetColor("_EmissionColor", Color.cyan);
        car.SetPropertyBlock(slot, 1);

        var frame = RenderSystem.BuildFrame();
        Assert.Equal(Color.yellow, Draw(frame, "car", 0).EmissionColor);
        Assert.Equal(Color.cyan, Draw(frame, "car", 1).EmissionColor);

        // Null removes a block. The slot's and the renderer's are cleared separately, after which
        // the material values return: gray from glass, and black for paint, whose emission was not
        // set.
        car.SetPropertyBlock(null, 1);
        car.SetPropertyBlock(null);
        frame = RenderSystem.BuildFrame();
        Assert.Equal(Color.gray, Draw(frame, "car", 1).EmissionColor);
        Assert.Equal(Color.black, Draw(frame, "car", 0).EmissionColor);
        Assert.False(car.HasPropertyBlock());
    }

    [Fact]
    public void ABlockReadBackIsACopyAndHoldsEveryKindOfValue()
    {
        var car = MakeCar("car", 0f);
        var tex = new Texture2D(2, 2);
        var block = new MaterialPropertyBlock();
        block.SetColor("_BaseColor", Color.red);
        block.SetFloat("_AnimTime", 0.25f);
        block.SetMatrix("_CustomVP", Matrix4x4.CreateScale(2f));
        block.SetTexture("_BaseMap", tex);
        car.SetPropertyBlock(block, 1);
        // Emptying the block after handing it over proves that the renderer copied the values in.
        block.Clear();

        var back = new MaterialPropertyBlock();
        car.GetPropertyBlock(back, 1);
        Assert.Equal(Color.red, back.GetColor("_BaseColor"));
        Assert.Equal(0.25f, back.GetFloat("_AnimTime"));
        Assert.Equal(2f, back.GetMatrix("_CustomVP").M11);
        Assert.Same(tex, back.GetTexture("_BaseMap"));
        // Changing the block that was read back must not reach the renderer, so reading again
        // restores 0.25.
        back.SetFloat("_AnimTime", 1f);
        car.GetPropertyBlock(back, 1);
        Assert.Equal(0.25f, back.GetFloat("_AnimTime"));
        // The car has no slot 5. The call empties the block it is given, so values from the
        // previous read do not linger.
        car.GetPropertyBlock(back, 5);
        Assert.True(back.IsEmpty);
    }

    [Fact]
    public void MaterialsGivesEachSlotItsOwnInstanceOnce()
    {
        var car = MakeCar("car", 0f);
        // Reading Materials replaces the shared materials with instances owned by this renderer.
        // The second read below must return the same instance, or the red just written would be
        // lost.
        var first = car.Materials;
        Assert.NotSame(_paint, first[0]);
        Assert.NotSame(_glass, first[1]);
        first[0]!.SetColor("_BaseColor", Color.red);
        Assert.Same(first[0], car.Materials[0]);
        Assert.Equal(Color.white, _paint.GetColor("_BaseColor"));
    }

    [Fact]
    public void TexturesComeFromPixelsAndFromDecodedImages()
    {
        var pixels = new Color32[] { new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255), new(255, 255, 255, 128) };
        var a = Texture2D.FromPixels(2, 2, pixels);
        // Pixels run row by row, so index 1 of a texture 2 wide is (1, 0), the green one.
        Assert.Equal(Color.green, a.GetPixel(1, 0));
        // The same four pixels as bytes, in red, green, blue, alpha order, so both textures must
        // come out equal.
        var bytes = new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128 };
        var b = Texture2D.FromImage(2, 2, bytes);
        Assert.Equal(a.GetPixels(), b.GetPixels());
        // A 2 by 2 image needs 2 * 2 * 4 = 16 bytes. Five are refused with an error naming the
        // texture, and the caller still receives a texture whose pixel reads as clear.
        var bad = Texture2D.FromImage(2, 2, bytes.AsSpan(0, 5), "broken");
        Assert.Contains(_world.Errors, e => e.Contains("broken"));
        Assert.Equal(Color.clear, bad.GetPixel(0, 0));
    }
}
