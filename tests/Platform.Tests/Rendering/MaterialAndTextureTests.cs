/*
 * Covers the value rules of materials and textures: which colour property counts as the main one,
 * when a material is copied or shared, how the render queue decides transparency, and how pixels
 * are addressed and versioned. Most checks act on the objects directly without rendering a frame.
 * The test world supplies the error log, which matters where bad input is reported instead of
 * thrown.
 */
using Platform.Rendering;
using Platform.Testing;

namespace Platform.Tests.Rendering;

public sealed class MaterialAndTextureTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheMainColourIsBaseColourElseColour()
    {
        var plain = new Material("Standard") { Color = Color.red };
        Assert.Equal(Color.red, plain.GetColor("_BaseColor"));

        // This material has no _BaseColor, so Color both reads and writes _Color. Writing must not
        // create _BaseColor, or later reads would switch to the other property.
        var legacy = new Material("Unlit");
        legacy.SetColor("_Color", Color.green);
        Assert.Equal(Color.green, legacy.Color);
        legacy.Color = Color.blue;
        Assert.Equal(Color.blue, legacy.GetColor("_Color"));
        Assert.False(legacy.HasColor("_BaseColor"));

        Assert.Equal(Color.white, new Material().Color);
    }

    [Fact]
    public void ACopiedMaterialChangesAlone()
    {
        var shared = new Material("Standard") { Color = Color.red, RenderQueue = 2100 };
        shared.SetFloat("_Smoothness", 0.4f);
        shared.SetMatrix("_CustomVP", Matrix4x4.CreateScale(2f));

        // The copy takes over the queue, matrix and shader name, but later writes to it must not
        // reach the source.
        var copy = new Material(shared);
        copy.Color = Color.blue;
        copy.SetFloat("_Smoothness", 0.9f);

        Assert.Equal(Color.red, shared.Color);
        Assert.Equal(0.4f, shared.GetFloat("_Smoothness"));
        Assert.Equal(2100, copy.RenderQueue);
        Assert.Equal(Matrix4x4.CreateScale(2f), copy.GetMatrix("_CustomVP"));
        Assert.Equal("Standard", copy.ShaderName);
    }

    [Fact]
    public void TransparencyFollowsTheRenderQueue()
    {
        var m = new Material();
        Assert.False(m.Transparent);
        m.Transparent = true;
        Assert.Equal(Material.TransparentQueue, m.RenderQueue);
        // Transparent is derived from the queue, so setting a queue of 2400 by hand turns it off
        // again without touching the flag.
        m.RenderQueue = 2400;
        Assert.False(m.Transparent);
    }

    [Fact]
    public void ARenderersOwnMaterialLeavesTheSharedOneAlone()
    {
        var shared = new Material { Color = Color.white };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material gives this renderer a private instance and puts it in its
        // SharedMaterial slot. That is why a's shared material turns red while b still holds the
        // white one.
        a.Material!.Color = Color.red;

        Assert.Equal(Color.red, a.SharedMaterial!.Color);
        Assert.Equal(Color.white, b.SharedMaterial!.Color);
        Assert.Same(a.Material, a.Material);

        // A copied object gets its own instance on first use, not the original's.
        var c = Object.Instantiate(a.GameObject).GetComponent<MeshRenderer>()!;
        c.Material!.Color = Color.green;
        Assert.Equal(Color.red, a.Material!.Color);
    }

    [Fact]
    public void PixelRowZeroIsTheTopOfThePicture()
    {
        var tex = new Texture2D(2, 3);
        tex.SetPixel(1, 0, Color.red);
        tex.SetPixel(0, 2, Color.blue);

        // Pixels are stored row by row from the top, at index y * width + x. With width 2, (1, 0)
        // lands at 1 and (0, 2) at 4.
        var pixels = tex.GetPixels();
        Assert.Equal((Color32)Color.red, pixels[1]);
        Assert.Equal((Color32)Color.blue, pixels[2 * 2 + 0]);
        Assert.Equal(Color.blue, tex.GetPixel(0, 2));
        // Coordinates outside the picture are clamped to the edge: x -5 becomes 0 and y 10 becomes
        // 2.
        Assert.Equal(Color.blue, tex.GetPixel(-5, 10));
    }

    [Fact]
    public void ApplyAndSamplingChangesRaiseTheVersionButPlainEditsDoNot()
    {
        var tex = new Texture2D(4, 4);
        int v = tex.Version;
        tex.SetPixel(0, 0, Color.white);
        Assert.Equal(v, tex.Version);
        tex.Apply();
        Assert.True(tex.Version > v);
        v = tex.Version;
        tex.FilterMode = FilterMode.Point;
        tex.WrapMode = TextureWrapMode.Clamp;
        // Each of the two sampling setters raises the version by one, with no Apply needed.
        Assert.Equal(v + 2, tex.Version);
    }

    [Fact]
    public void PixelsOfTheWrongCountAreRefused()
    {
        var tex = new Texture2D(2, 2) { Name = "decal" };
        // A 2 by 2 texture needs four pixels. Three are refused with a logged error that names the
        // texture, and the texture still accepts a correct array afterwards.
        tex.SetPixels(new Color32[3]);
        Assert.Contains(_world.Errors, e => e.Contains("Texture 'decal'"));
        tex.SetPixels([new(1, 2, 3, 4), default, default, default]);
        Assert.Equal(new Color32(1, 2, 3, 4), tex.GetPixels()[0]);
    }
}
