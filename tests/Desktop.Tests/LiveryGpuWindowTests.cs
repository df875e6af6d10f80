using Platform.Desktop;
using Platform.Rendering;
using Quillmar.Vehicles.Bugatti;
using Quillmar.Vehicles.Cars;

namespace Desktop.Tests;

/// <summary>Off-screen drawing in the real window: the orientation of a GPU round trip, and the livery composed by the shaders against the CPU path.</summary>
public sealed class LiveryGpuWindowTests : WindowTest
{
    private static readonly Color32 Red = new(255, 0, 0, 255);

    [DisplayFact]
    public void APixelAtCpuRowZeroReadsBackAtRowZeroAfterAGpuRoundTrip()
    {
        using var host = new DesktopHost();
        Assert.True(host.Open(_loop));
        Assert.True(Graphics.SupportsOffscreen);

        // Blit: a CPU image up, through a render texture, and back.
        var source = new Texture2D(4, 4) { FilterMode = FilterMode.Point };
        source.SetPixel(1, 0, Color.red);
        source.Apply();
        var target = new RenderTexture(4, 4, 0);
        Graphics.Blit(source, target);
        var back = new Texture2D(4, 4);
        Assert.True(target.ReadPixels(back));
        Assert.Equal(Red, (Color32)back.GetPixel(1, 0));
        Assert.Equal(default, (Color32)back.GetPixel(1, 3));

        // A texture-space draw: uv v near 1 is the top of the picture, row 0 once read back.
        var corner = new Mesh("Corner")
        {
            Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            Uv = [new(0f, 0.5f), new(0.5f, 1f), new(0f, 1f)],
        };
        corner.SetTriangles([0, 1, 2], 0);
        var mask = new RenderTexture(4, 4, 0);
        Graphics.Clear(mask);
        Graphics.SetRenderTarget(mask);
        Graphics.DrawMeshNow(corner, 0, Matrix4x4.Identity, new Material(LiveryProjector.MaskShader));
        Graphics.SetRenderTarget(null);
        Assert.True(mask.ReadPixels(back));
        Assert.Equal(255, ((Color32)back.GetPixel(0, 0)).a);
        Assert.Equal(0, ((Color32)back.GetPixel(0, 3)).a);
        Assert.Equal(0, ((Color32)back.GetPixel(3, 0)).a);
    }

    [DisplayFact]
    public void TheGpuBakesOneDecalWhereItsProjectionLandsOnAQuadAndLeavesTheRestClear()
    {
        using var host = new DesktopHost();
        Assert.True(host.Open(_loop));
        var (controller, group) = LiveryRig.Editor(Car(LiveryRig.Quad()), LiveryRig.WhiteLibrary(), 64);
        Assert.True(controller.OnGpu);
        var layer = (DecalModel)group.Add("{\"DecalId\":\"white\"}")!;
        layer.Target = Vector3.Zero;
        layer.Direction = Vector3.UnitZ;
        // A quarter of the 2 m window across: ±0.5 m of the 4 m quad, texels 24 to 40 of 64.
        layer.Scale = new Vector2(0.5f, 0.5f);
        layer.Offset = new Vector2(0f, 0.5f);
        layer.Color = Color.red;
        controller.RenderLayers();

        var baked = controller.RenderFinal();
        // The offset lifts the decal by 0.5 m: rows 16 to 32 from the top.
        Assert.Equal(Red, (Color32)baked.GetPixel(32, 24));
        Assert.Equal(Red, (Color32)baked.GetPixel(25, 17));
        Assert.Equal(0, ((Color32)baked.GetPixel(32, 40)).a);
        Assert.Equal(0, ((Color32)baked.GetPixel(8, 24)).a);
        Assert.Equal(0, ((Color32)baked.GetPixel(32, 4)).a);
        // The preview the car shows is the render texture itself.
        var paint = controller.LiveryRenderers[0].SharedMaterial!;
        Assert.IsType<RenderTexture>(paint.GetTexture(LiveryHolder.LiveryTextureProperty));
    }

    [DisplayFact]
    public void TheGpuAndTheCpuComposeTheSameLiveryOnTheCarBody()
    {
        using var host = new DesktopHost();
        Assert.True(host.Open(_loop));
        var body = CarBodyMeshBuilder.Build(new BugattiData().Shape, "Body");
        var library = DecalArt.Library(new TextCollection());
        var keys = library.Where(e => e.value is DecalAddData).Select(e => e.key).ToArray();

        var gpu = Paint(LiveryRig.Editor(Car(body), library, 256), keys);
        RenderSystem.Backend = new NullRenderBackend();
        var cpu = Paint(LiveryRig.Editor(Car(body), library, 256), keys);
        RenderSystem.Backend = host.Backend!;
        Assert.True(gpu.OnGpu);
        Assert.False(cpu.OnGpu);

        var a = gpu.RenderFinal().GetPixels();
        var b = cpu.RenderFinal().GetPixels();
        int painted = 0, far = 0;
        long total = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (b[i].a > 0) painted++;
            int d = Math.Max(Math.Max(Math.Abs(a[i].r - b[i].r), Math.Abs(a[i].g - b[i].g)), Math.Max(Math.Abs(a[i].b - b[i].b), Math.Abs(a[i].a - b[i].a)));
            total += d;
            if (d > 8) far++;
        }
        Assert.True(painted > a.Length / 20, $"the livery is hardly painted ({painted} texels)");
        // Only texels on triangle edges may fall differently (the GPU's fill rule against the CPU's inclusive one).
        Assert.True(far < a.Length / 200, $"{far} of {a.Length} texels differ by more than 8");
        Assert.True(total / (double)a.Length < 0.5, $"mean difference {total / (double)a.Length:F2}");
    }

    private static LiveryController Paint((LiveryController Controller, GroupModel Group) editor, string[] keys)
    {
        var (controller, group) = editor;
        for (int i = 0; i < 6; i++)
        {
            var layer = (DecalModel)group.Add($"{{\"DecalId\":\"{keys[i % keys.Length]}\"}}")!;
            float a = i * MathF.Tau / 6;
            layer.Target = new Vector3(0f, 0.7f, 0f);
            layer.Direction = Vector3.Normalize(new Vector3(MathF.Sin(a), 0.3f + i % 3 * 0.2f, MathF.Cos(a)));
            layer.Scale = new Vector2(0.8f, 0.6f);
            layer.Tilt = i * 25f;
            layer.AngleThreshold = i % 2 == 0 ? 0.2f : -0.5f;
            layer.Mirror = i % 3 == 0;
            layer.Flip = i == 3;
            layer.Color = new Color(1f, 0.3f + i * 0.1f, 0.2f, i == 4 ? 0.6f : 1f);
        }
        // The middle layer selected: below, selection and above all take part.
        controller.Select(group.Childs[3]);
        return controller;
    }

    private static GameObject Car(Mesh body)
    {
        var car = new GameObject("Car");
        car.AddComponent<MeshFilter>().Mesh = body;
        car.AddComponent<MeshRenderer>().SharedMaterials = [new Material(LiveryController.DefaultTargetShader), new Material("Standard"), new Material("Standard"), new Material("Standard")];
        return car;
    }
}
