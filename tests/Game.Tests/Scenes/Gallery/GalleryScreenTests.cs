/*
 * Builds the gallery directly, without loading a scene, runs it for a second and checks that its
 * toast, highlighted-car text and colour picker are all working.
 */
using Game.UI;
using Platform.Testing;
using Platform.UI;
using Quillmar.Scenes.Gallery;
using Quillmar.UI.ColorPicker;

namespace Quillmar.Tests.Scenes;

public sealed class GalleryScreenTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheGalleryShowsAToastHighlightsACarAndPicksColours()
    {
        Screen.SetSize(1280, 720);
        GalleryScreen.Build();
        _world.Run(1f);
        Assert.Single(UINotificationManager.Shown);
        // Single throws on none or several, so the lookup by name also proves that the label was
        // built exactly once.
        var highlighted = Object.FindObjectsByType<Text>().Single(t => t.Name == "Highlighted");
        Assert.StartsWith("Highlighted: ", highlighted.Value);
        var picker = Object.FindFirstObjectByType<ColorWheelPicker>()!;
        var swatch = Object.FindObjectsByType<Image>().Single(i => i.Name == "Swatch");
        // The expected colour is read from the picker, so the test holds whatever colour it starts
        // with.
        Assert.Equal(picker.Color, swatch.Color);
        Assert.Empty(_world.Errors);
    }
}
