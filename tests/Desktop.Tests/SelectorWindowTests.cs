/*
 * Loads the selection scene, runs 30 frames and judges the saved picture by its colours. The
 * expected backdrop and card colours come from the scene's own constants, so a change of palette
 * there carries over to the test.
 */
using Platform.Desktop;
using Quillmar.Scenes;

namespace Desktop.Tests;

/// <summary>The scene-selection screen in the real window.</summary>
public sealed class SelectorWindowTests : WindowTest
{
    [DisplayFact]
    public void TheSelectionScreenShowsACardPerSceneOnItsBackdrop()
    {
        GameScenes.Register();
        string shot = Path.Combine(_folder, "scene-selection.png");
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            SceneManager.LoadScene(SelectorScene.Name);
            // Getting all 30 frames back shows that nothing ended the loop early.
            Assert.Equal(30, host.Run(_loop, 30, shot));
        }
        Keep(shot);
        var png = PngPixels.Read(shot);
        var corner = png[8, 8];
        Color32 backdrop = SelectorScene.Backdrop;
        Assert.True(Math.Abs(corner.r - backdrop.r) < 10 && Math.Abs(corner.b - backdrop.b) < 10, $"corner is {corner}");
        // The cards' panels and their white buttons stand out in the middle band.
        int card = 0, light = 0;
        Color32 cardColor = SelectorScene.CardColor;
        // Scans the middle half of the height, rows 180 to 539 in a 720-row picture. The card
        // tolerance is kept tight, under 6 per channel, to tell panels from similar shades.
        for (int y = png.Height / 4; y < png.Height * 3 / 4; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var p = png[x, y];
                if (Math.Abs(p.r - cardColor.r) < 6 && Math.Abs(p.g - cardColor.g) < 6 && Math.Abs(p.b - cardColor.b) < 6) card++;
                if (p.r > 200 && p.g > 200 && p.b > 200) light++;
            }
        Assert.True(card > 20000, $"only {card} card pixels");
        Assert.True(light > 2000, $"only {light} light pixels");
    }
}
