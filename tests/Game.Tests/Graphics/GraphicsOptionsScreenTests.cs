/*
 * Builds the graphics options screen over a post-process volume, sets its controls by name and
 * reads the results back from the renderer's global state. The quality level is set first, because
 * the later controls are checked against the pipeline of the level then in force. Closing the
 * screen comes last, and by then the test world must hold no errors.
 */
using Platform.Rendering;
using Platform.Testing;
using Platform.UI;
using Quillmar.UI.Options;

namespace Game.Tests.Graphics;

public sealed class GraphicsOptionsScreenTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// First throws when no T carries this name, so a renamed control fails at the lookup.
    /// </summary>
    private static T Control<T>(Canvas canvas, string name) where T : Component
        => canvas.GetComponentsInChildren<T>(true).First(c => c.GameObject.Name == name);

    [Fact]
    public void EachControlChangesTheRendererStateItNames()
    {
        var volume = new GameObject("volume").AddComponent<PostProcessVolume>();
        var bloom = volume.Profile.Add<Bloom>();
        var canvas = GraphicsOptionsScreen.Build(volume);
        _world.Step();

        Control<Dropdown>(canvas, "Quality").Value = 1;
        Assert.Equal(1, QualitySettings.Level);
        var pipeline = QualitySettings.RenderPipeline!;

        Control<Toggle>(canvas, "HDR").IsOn = !pipeline.SupportsHdr;
        bool hdr = pipeline.SupportsHdr;
        Control<Dropdown>(canvas, "Anti-aliasing").Value = 3;
        Control<Dropdown>(canvas, "Shadows").Value = 0;
        Control<Toggle>(canvas, "Soft shadows").IsOn = true;
        Control<Slider>(canvas, "Render scale").Value = 0.5f;
        Control<Slider>(canvas, "Detail distance").Value = 2f;
        Control<Dropdown>(canvas, "Frame rate").Value = 2;
        Control<Toggle>(canvas, "Bloom").IsOn = false;

        Assert.Equal(hdr, QualitySettings.RenderPipeline!.SupportsHdr);
        // Level 2's pipeline must hold the other HDR value, so a toggle that wrote to every level
        // would fail here.
        Assert.NotEqual(QualitySettings.GetRenderPipelineAt(2)!.SupportsHdr, hdr);
        // Dropdowns take an index, not the value itself: entry 3 gives 8 samples and entry 0 gives
        // shadow distance 0.
        Assert.Equal((8, 0f, true, 0.5f), (pipeline.MsaaSampleCount, pipeline.ShadowDistance, pipeline.SupportsSoftShadows, pipeline.RenderScale));
        Assert.Equal(2f, QualitySettings.LodBias);
        Assert.Equal(120, Application.TargetFrameRate);
        Assert.False(bloom.Active);

        Control<Button>(canvas, "Close").OnClick.Invoke();
        Assert.False(canvas.GameObject.ActiveSelf);
        Assert.Empty(_world.Errors);
    }
}
